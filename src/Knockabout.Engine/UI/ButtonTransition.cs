namespace Knockabout.Engine.UI;

/// <summary>How a button shows that it is held down or not interactable. Visual only: the layout and the hit area stay.</summary>
[Flags]
public enum ButtonTransition
{
    None = 0,
    /// <summary>The button's subtree shrinks to <see cref="Button.PressedScale"/> about its pivot while held.</summary>
    Scale = 1,
    /// <summary>The target graphic is multiplied by <see cref="Button.PressedTint"/> while held and <see cref="Button.DisabledTint"/> while not interactable.</summary>
    ColorTint = 2,
    ScaleAndTint = Scale | ColorTint,
}

using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.UI;

/// <summary>
/// Something the UI draws on the rect of its object: an <see cref="Image"/> or a <see cref="Text"/>.
/// Only graphics under an active <see cref="Canvas"/> are drawn and hit; disabling one hides it.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Multiplied with the canvas groups' alpha when drawn. Colour alpha 0 still takes the pointer (an invisible hit area).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic (and so the button or scroll view it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"'{Name}' has a {GetType().Name} but no rect transform: make it with SceneObject.CreateUI.");

    /// <summary>A drop shadow: the same shape or letters in this colour, drawn first at <see cref="ShadowOffset"/>. Clear (the default) for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Where the shadow falls, in canvas units, y up like anchored positions: (6, -8) is right and below.</summary>
    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(0f, -8f);

    /// <summary>Sets only the alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}

using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Screens;

/// <summary>
/// An on/off switch of the settings panel: a knob that slides to the right for on and to the left
/// for off, and the on or the off look shown once the knob has arrived. It only shows a state;
/// the panel decides what a tap changes.
/// </summary>
public sealed class ToggleButton : Behaviour
{
    /// <summary>The knob's local x when on.</summary>
    public const float OnX = 50f;

    /// <summary>The knob's local x when off.</summary>
    public const float OffX = -50f;

    /// <summary>Seconds the knob takes to slide.</summary>
    public const float SlideSeconds = 0.1f;

    public Button? btn;

    /// <summary>The knob.</summary>
    public Transform? slider;

    public SceneObject? onIcon;
    public SceneObject? offIcon;

    /// <summary>
    /// Slides the knob to <paramref name="state"/>'s side and then shows its look. A slide still on
    /// its way is dropped first, so quick taps end on the last state asked for. Real time, so a
    /// switch works while the game's time stands still.
    /// </summary>
    public void SetButtonState(bool state)
    {
        if (slider is null)
        {
            ShowIcons(state);
            return;
        }
        Tweens.Kill(slider);
        slider.LocalMoveTo(TweenAxis.X, state ? OnX : OffX, SlideSeconds)
            .SetEase(Ease.InSine)
            .SetRealTime()
            .OnComplete(() => ShowIcons(state));
    }

    /// <summary>Puts the knob and the look at <paramref name="state"/> at once, for a switch being built.</summary>
    public void ShowState(bool state)
    {
        if (slider is not null)
        {
            Tweens.Kill(slider);
            var p = slider.LocalPosition;
            slider.LocalPosition = p with { X = state ? OnX : OffX };
        }
        ShowIcons(state);
    }

    private void ShowIcons(bool state)
    {
        onIcon?.SetActive(state);
        offIcon?.SetActive(!state);
    }
}

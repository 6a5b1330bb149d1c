using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.UI;

/// <summary>
/// A tappable area: a press and a release over the same button call <see cref="OnClick"/>, like a
/// tap on a phone. The pointer hits the button through a raycast-target graphic on its object or
/// under it. A button that is not <see cref="Interactable"/> (or under a non-interactable canvas
/// group) still takes the pointer but never clicks.
/// </summary>
public sealed class Button : Behaviour
{
    /// <summary>Seconds the press feedback takes to come in or go out (real time, so it works while the game is paused).</summary>
    public const float FeedbackSeconds = 0.06f;

    public ClickEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    public ButtonTransition Transition { get; set; } = ButtonTransition.ScaleAndTint;

    public float PressedScale { get; set; } = 0.93f;

    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);

    public Color DisabledTint { get; set; } = new(0.65f, 0.65f, 0.65f, 0.75f);

    /// <summary>The graphic the tint applies to; the image on the button's own object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>True while the pointer that pressed this button is held and still over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>0 (up) to 1 (fully pressed): the feedback as drawn, eased in and out.</summary>
    public float PressAmount { get; internal set; }

    /// <summary>The graphic that receives the tint.</summary>
    public Graphic? EffectiveTargetGraphic => TargetGraphic ?? SceneObject.GetComponent<Image>();

    /// <summary>The scale the drawer applies to the button's subtree now.</summary>
    public float VisualScale => (Transition & ButtonTransition.Scale) != 0 ? 1f + (PressedScale - 1f) * PressAmount : 1f;

    /// <summary>Whether clicks go through: interactable, enabled and every canvas group above allows it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled)
            return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is not null && !group.Interactable)
                return false;
        }
        return true;
    }

    internal void StepFeedback(float realDelta)
    {
        var target = IsPressed ? 1f : 0f;
        var step = realDelta / FeedbackSeconds;
        PressAmount = PressAmount < target ? MathF.Min(target, PressAmount + step) : MathF.Max(target, PressAmount - step);
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        PressAmount = 0f;
    }
}

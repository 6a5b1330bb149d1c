using Knockabout.Engine.Scene;

namespace Knockabout.Engine.UI;

/// <summary>
/// Fades and gates a UI subtree as a whole. Alphas multiply down nested groups; a subtree is
/// interactable and blocks the pointer only when every group above it says so. A subtree whose
/// combined alpha is 0 is hidden: it is neither drawn nor hit.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0..1; values outside are clamped.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, buttons under this group ignore the pointer (they still block it).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the pointer passes through everything under this group.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}

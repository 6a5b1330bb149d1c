using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;
using Knockabout.Game.Events;

namespace Knockabout.Game.Characters;

/// <summary>
/// A character's health bar: a small canvas of its own that floats over the character's head on
/// screen and shows health ÷ full health. Every hit anywhere refreshes every bar to its own
/// character's ratio (the character's <see cref="CharacterStates"/> has taken the point by then,
/// as it subscribes first). The bar shows only for a character with more than one hit point at
/// full health, and goes away when the character dies.
/// </summary>
public sealed class HealthBar : Behaviour
{
    /// <summary>Seconds the fill takes to ease to the new ratio.</summary>
    public const float FillSeconds = 0.15f;

    public const string ObjectName = "HealthBar";

    /// <summary>Size of the bar on the 1080 × 1920 canvas.</summary>
    public static readonly Vector2 BarSize = new(150f, 24f);

    public CharacterStates? state;

    public Image? fillImage;

    /// <summary>What the bar floats over (the head), and how high above it, in the character's scale.</summary>
    public Transform? anchor;

    public float height = 0.3f;

    /// <summary>The visible part: background, fill and frame; hidden while the bar has nothing to show.</summary>
    public RectTransform? bar;

    private Tween? _fill;

    protected override void OnEnable() => EventManager.HitEvents.OnCharacterHit.Subscribe(UpdateHealth);

    protected override void OnDisable() => EventManager.HitEvents.OnCharacterHit.Unsubscribe(UpdateHealth);

    protected override void Start()
    {
        if (fillImage is not null)
            fillImage.FillAmount = Ratio();
    }

    /// <summary>Listener of <c>HitEvents.OnCharacterHit</c>: eases the fill to this bar's character's ratio, whoever was hit.</summary>
    public void UpdateHealth(Transform obj)
    {
        _ = obj;
        if (fillImage is null || state is null)
            return;
        _fill?.Kill();
        _fill = fillImage.FillAmountTo(Ratio(), FillSeconds).SetTarget(this);
    }

    /// <summary>health ÷ full health, 0 when the full health is not positive.</summary>
    public float Ratio() => state is { totalHealth: > 0 } s ? Math.Clamp((float)s.health / s.totalHealth, 0f, 1f) : 0f;

    protected override void LateUpdate()
    {
        if (bar is null)
            return;
        var show = state is { totalHealth: > 1, currentState: not CharacterState.Dead } && anchor is { IsAlive: true } && Camera.Main is not null;
        if (show)
        {
            var up = anchor!.Position + Vector3.UnitY * height * Transform.Parent!.LossyScale.Y;
            var p = Camera.Main!.WorldToScreenPoint(up);
            show = p.Z > 0.05f;
            // Anchored at the canvas's top-left, y up: the canvas point (y down) flips.
            bar.AnchoredPosition = new Vector2(p.X, -p.Y);
        }
        if (bar.SceneObject.ActiveSelf != show)
            bar.SceneObject.SetActive(show);
    }

    /// <summary>Builds the bar under a character's root: its canvas (drawn under the screens), background and fill.</summary>
    public static HealthBar Build(Transform root, CharacterStates states, Transform? anchor, float height)
    {
        var canvasObject = SceneObject.CreateUI(ObjectName, root);
        canvasObject.SetActive(false);
        // Under the HUD and panels, which draw at order 0 and up.
        canvasObject.AddComponent<Canvas>().SortingOrder = -10;
        canvasObject.RectTransform!.Stretch();

        var frame = SceneObject.CreateUI("Bar", canvasObject.Transform);
        var rect = frame.RectTransform!;
        rect.SetAnchors(new Vector2(0, 1));
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SetSize(BarSize.X, BarSize.Y);
        var back = frame.AddComponent<Image>();
        back.Color = new Color(0.1f, 0.1f, 0.12f, 0.8f);
        back.Shape = ImageShape.RoundedRectangle;
        back.CornerRadius = BarSize.Y / 2f;
        back.RaycastTarget = false;

        var fillObject = SceneObject.CreateUI("Fill", frame.Transform);
        fillObject.RectTransform!.Stretch(4, 4, 4, 4);
        var fill = fillObject.AddComponent<Image>();
        fill.Color = Color.FromHex("#E53935");
        fill.Shape = ImageShape.RoundedRectangle;
        fill.CornerRadius = (BarSize.Y - 8f) / 2f;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;

        var healthBar = canvasObject.AddComponent<HealthBar>();
        healthBar.state = states;
        healthBar.fillImage = fill;
        healthBar.anchor = anchor;
        healthBar.height = height;
        healthBar.bar = rect;
        frame.SetActive(false);
        canvasObject.SetActive(true);
        return healthBar;
    }
}

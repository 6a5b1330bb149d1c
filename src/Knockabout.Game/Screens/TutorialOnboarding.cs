using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;
using Knockabout.Game.Boot;
using Knockabout.Game.Events;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;

namespace Knockabout.Game.Screens;

/// <summary>
/// Teaches the first two levels: a pulsing tap hint on the first, a drag hint on the second, each
/// gone at the first grab. While a hint shows, the HUD's weapon button is hidden and the idle
/// prompt waits.
/// </summary>
public sealed class TutorialOnboarding : Behaviour
{
    public const float TapHintDelay = 0.5f;
    public const float PulseScale = 1.4f;
    public const float PulseSeconds = 0.5f;
    public const string TapCaption = "TAP A CHARACTER";
    public const string DragCaption = "HOLD, DRAG AND LET GO TO THROW";

    /// <summary>Where the hints sit on the canvas (anchored at its centre, y up): over the middle of the level, clear of the HUD.
    /// The tap hint leaves its place to point at a character as soon as one is in view.</summary>
    public static readonly Vector2 TapIconPosition = new(60f, -120f);

    /// <summary>The tip of the tap hint's finger (the ring's centre), from the hint's centre, y up.</summary>
    public static readonly Vector2 TapFingertip = new(-20f, 110f);

    /// <summary>How far (canvas units) beside a character's chest the fingertip points: the ring just touches his arm and the hand stays clear of him.</summary>
    public const float TapBesideRight = 150f;
    public const float TapBesideLeft = 210f;

    /// <summary>The hand's reach right of the fingertip at the pulse's largest, kept on screen.</summary>
    private const float TapHandReach = 160f;
    public static readonly Vector2 DragIconPosition = new(-160f, -160f);
    public static readonly Vector2 CaptionPosition = new(0f, -420f);

    /// <summary>Show the drag hint; raised by the game manager on every load while one level has been played.</summary>
    public static readonly EventChannel StartDragTutorial = new("TutorialOnboarding.StartDragTutorial");

    /// <summary>Hide the tap hint; raised by the grabbing weapons on the first level.</summary>
    public static readonly EventChannel StopTapTutorial = new("TutorialOnboarding.StopTapTutorial");

    /// <summary>Hide the drag hint; raised by the grabbing weapons on the second level.</summary>
    public static readonly EventChannel StopDragTutorial = new("TutorialOnboarding.StopDragTutorial");

    /// <summary>A hint is being shown.</summary>
    public static bool isTutorialActive;

    public SceneObject? weaponBtn;
    public SceneObject? tapIcon;
    public SceneObject? tapText;
    public SceneObject? dragIcon;
    public SceneObject? dragText;

    private readonly GameScriptTargets _targets = new();

    protected override void OnEnable()
    {
        StartDragTutorial.Subscribe(EnableDragTutorial);
        StopTapTutorial.Subscribe(DisableTapTutorial);
        StopDragTutorial.Subscribe(DisableDragTutorial);
    }

    protected override void OnDisable()
    {
        StartDragTutorial.Unsubscribe(EnableDragTutorial);
        StopTapTutorial.Unsubscribe(DisableTapTutorial);
        StopDragTutorial.Unsubscribe(DisableDragTutorial);
    }

    protected override void Start()
    {
        if (UserPrefs.LevelsPlayed == 0)
            StartTapTutorial();
        else if (UserPrefs.LevelsPlayed == 1)
            StartDragTutorial.Raise();
    }

    public void StartTapTutorial()
    {
        isTutorialActive = true;
        weaponBtn?.SetActive(false);
        Invoke(nameof(ShowTapHint), ShowTapHint, TapHintDelay);
    }

    public void DisableTapTutorial()
    {
        isTutorialActive = false;
        // A grab within the first half second must not let the hint appear afterwards.
        CancelInvoke(nameof(ShowTapHint));
        if (tapIcon is not null)
        {
            Tweens.Kill(tapIcon.Transform);
            tapIcon.Transform.LocalScale = Vector3.One;
        }
        tapIcon?.SetActive(false);
        tapText?.SetActive(false);
    }

    public void EnableDragTutorial()
    {
        isTutorialActive = true;
        weaponBtn?.SetActive(false);
        dragIcon?.SetActive(true);
        dragText?.SetActive(true);
    }

    public void DisableDragTutorial()
    {
        isTutorialActive = false;
        dragIcon?.SetActive(false);
        dragText?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (tapIcon is { ActiveSelf: true })
            PointTapHintAtCharacter();
    }

    /// <summary>
    /// Puts the tap hint's finger beside the chest of the leftmost character of the stage in view,
    /// on his right so the hand hangs in the open (on his left where the hand would leave the
    /// screen); with none in view the hint keeps its place.
    /// </summary>
    private void PointTapHintAtCharacter()
    {
        if (GameManager.Instance?.currentLvl is not { } level || level.currentStageNum >= level.stages.Count)
            return;
        var living = level.stages[level.currentStageNum].characterStates.Count(c => c.IsAlive && !c.IsDead);
        Vector2? chest = null;
        for (var i = 0; i < living; i++)
        {
            if (_targets.TryGetBonePoint(i, BoneId.Chest, out var point, out _) && (chest is null || point.X < chest.Value.X))
                chest = point;
        }
        if (chest is not { } c)
            return;
        var tipX = c.X + TapBesideRight + TapHandReach <= RectTransform.CanvasBounds.Width ? c.X + TapBesideRight : c.X - TapBesideLeft;
        // Canvas points are y down from the top left; the hint is placed y up from the centre.
        var tip = new Vector2(tipX - RectTransform.CanvasBounds.Width / 2f, RectTransform.CanvasBounds.Height / 2f - c.Y);
        tapIcon!.RectTransform!.AnchoredPosition = tip - TapFingertip;
    }

    private void ShowTapHint()
    {
        tapIcon?.SetActive(true);
        tapText?.SetActive(true);
        if (tapIcon is not null)
            tapIcon.Transform.ScaleTo(PulseScale, PulseSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// Builds the hints (hidden) under <paramref name="parent"/>, the HUD, with the behaviour that
    /// shows them; <paramref name="weaponBtn"/> is the HUD's weapon button, hidden while a hint shows.
    /// </summary>
    public static TutorialOnboarding Create(Transform parent, SceneObject? weaponBtn)
    {
        var root = ScreenKit.Fill(nameof(TutorialOnboarding), parent).SceneObject;
        root.SetActive(false);
        var tutorial = root.AddComponent<TutorialOnboarding>();
        tutorial.weaponBtn = weaponBtn;

        // The tap hint: a finger over a ring, as if touching a character.
        var tap = ScreenKit.Rect("tapIcon", root.Transform, ScreenKit.Center, TapIconPosition, new Vector2(260f));
        var ring = ScreenKit.Shape("Ring", tap, ScreenKit.Center, TapFingertip, new Vector2(150f), Color.Clear, ImageShape.Circle);
        ring.OutlineWidth = 14f;
        ring.OutlineColor = ScreenPalette.White.WithAlpha(0.85f);
        ScreenIcons.Hand(tap, Vector2.Zero, 260f);
        tutorial.tapIcon = tap.SceneObject;
        tutorial.tapText = Caption("tapText", root.Transform, TapCaption).SceneObject;

        // The drag hint: a finger at the end of a dotted trail that leads back to the touch point.
        var drag = ScreenKit.Rect("dragIcon", root.Transform, ScreenKit.Center, DragIconPosition, new Vector2(520f, 300f));
        ScreenKit.Shape("Start", drag, ScreenKit.Center, new Vector2(-200f, 80f), new Vector2(70f), ScreenPalette.White.WithAlpha(0.85f), ImageShape.Circle);
        for (var i = 1; i <= 5; i++)
            ScreenKit.Shape("Trail", drag, ScreenKit.Center, new Vector2(-200f + i * 62f, 80f + i * 14f), new Vector2(26f), ScreenPalette.White.WithAlpha(0.85f - i * 0.1f), ImageShape.Circle);
        ScreenKit.Shape("Arrow", drag, ScreenKit.Center, new Vector2(160f, 150f), new Vector2(70f, 22f), ScreenPalette.White, ImageShape.RoundedRectangle, 11f)
            .Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, 12f));
        ScreenIcons.Hand(drag, new Vector2(150f, 0f), 240f);
        tutorial.dragIcon = drag.SceneObject;
        tutorial.dragText = Caption("dragText", root.Transform, DragCaption).SceneObject;

        foreach (var hint in new[] { tutorial.tapIcon, tutorial.tapText, tutorial.dragIcon, tutorial.dragText })
            hint.SetActive(false);
        root.SetActive(true);
        return tutorial;
    }

    private static Text Caption(string name, Transform parent, string value)
    {
        var text = ScreenKit.Label(name, parent, ScreenKit.Center, CaptionPosition, new Vector2(960f, 140f), value, 76f, outline: 6f);
        text.ShadowColor = ScreenPalette.Shadow;
        return text;
    }

    // With the hints gone no hint is shown: a flag left set would hold the idle prompt back in the next scene or run.
    protected override void OnDestroy() => isTutorialActive = false;

    // The hint channels are cleared as every channel is; the flag is ours to put back.
    static TutorialOnboarding() => RuntimeStatics.Register(() => isTutorialActive = false);
}

using Knockabout.Engine;

namespace Knockabout.Game;

/// <summary>
/// Teaches the first two levels: a pulsing tap hint on the first, a drag hint on the second, each
/// gone at the first grab. While a hint shows, the HUD's weapon button is hidden and the idle
/// prompt waits.
/// </summary>
public sealed class TutorialOnboarding : Behaviour
{
    public const float TapHintDelay = 0.5f;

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
        CancelInvoke(nameof(ShowTapHint));
        if (tapIcon is not null)
            Tweens.Kill(tapIcon.Transform);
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

    private void ShowTapHint()
    {
        tapIcon?.SetActive(true);
        tapText?.SetActive(true);
        if (tapIcon is not null)
            tapIcon.Transform.ScaleTo(1.4f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    internal static void ResetStatics()
    {
        StartDragTutorial.Clear();
        StopTapTutorial.Clear();
        StopDragTutorial.Clear();
        isTutorialActive = false;
    }
}

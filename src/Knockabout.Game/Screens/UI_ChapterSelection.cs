using System.Globalization;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;
using Knockabout.Game.Events;
using Knockabout.Game.Prefs;

namespace Knockabout.Game.Screens;

/// <summary>
/// The first screen of every run: the chapters, one per weapon, in a vertical list. Choosing an
/// unlocked chapter equips its weapon and closes the panel; closing it by any route starts the
/// level for the stored number of levels played. While it is open the HUD's cash counter is hidden.
/// </summary>
public sealed class UI_ChapterSelection : Behaviour, IClosablePanel
{
    public const float ScrollSeconds = 0.25f;

    public GunUnlockData[] gunUnlockDatas = [];
    public ScrollRect? scroll;

    /// <summary>The tutorial hand that points at the first chapter on the very first run.</summary>
    public SceneObject? pointer;

    public Button? _closeButton;

    private bool _closing;

    protected override void OnEnable()
    {
        SetTexts();
        UnlockGuns();
        var level = LevelNumber;
        ScreenServices.DesignEvent("Gameplay:ChapterSelection:Open");
        ScreenServices.DesignEvent($"Gameplay:ChapterSelection:{level}:Open");
        var prefs = ScreenServices.Prefs;
        if (prefs.isChapterTutorial && UserPrefs.LevelsPlayed == 0)
        {
            pointer?.SetActive(true);
            prefs.isChapterTutorial = false;
        }
        _closeButton?.OnClick.AddListener(Close);
        EventManager.UIEvents.UI_Opened.Raise();
    }

    protected override void Start()
    {
        CashCounter?.SetActive(false);
        if (scroll is not null)
        {
            scroll.VerticalNormalizedPosition = 0f;
            scroll.VerticalNormalizedPositionTo(1f, ScrollSeconds).SetEase(Ease.InOutSine).SetTarget(this);
        }
    }

    protected override void OnDisable()
    {
        var level = LevelNumber;
        ScreenServices.DesignEvent("Gameplay:ChapterSelection:Close");
        ScreenServices.DesignEvent($"Gameplay:ChapterSelection:{level}:Close");
        CashCounter?.SetActive(true);
        _closeButton?.OnClick.RemoveListener(Close);
        EventManager.UIEvents.UI_Closed.Raise();
        // Only a real close starts the level; a panel torn down with its scene does not.
        if (_closing)
            ScreenServices.StartLevel();
    }

    public void SetTexts()
    {
        foreach (var data in gunUnlockDatas)
            data.SetText();
    }

    public void UnlockGuns()
    {
        foreach (var data in gunUnlockDatas)
            data.UnlockGuns();
    }

    /// <summary>Closes the panel (the close button, a chosen chapter, the back key); the level starts as it goes.</summary>
    public void Close()
    {
        if (_closing)
            return;
        _closing = true;
        SceneObject.Destroy();
    }

    private static string LevelNumber => (UserPrefs.LevelsPlayed + 1).ToString(CultureInfo.InvariantCulture);

    private static SceneObject? CashCounter => UIManager.Instance?.cashManager?.SceneObject;

    protected override void OnDestroy() => Tweens.Kill(this);
}

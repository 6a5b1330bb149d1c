using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using Knockabout.Game.Events;
using Knockabout.Game.Prefs;

namespace Knockabout.Game.Screens;

/// <summary>
/// The overlay that is always there during play: the level label, the settings, retry, weapon
/// shop and chapters buttons, and the level-complete banner that bridges one level to the next
/// under a full-screen fade. Also holds the time rule for interstitials that the screens share.
/// </summary>
public sealed class UI_HudMain : Behaviour
{
    public const string LevelFormat = "Level {0}";
    public static readonly Vector2 BannerStart = new(1300f, -344f);
    public static readonly Vector2 BannerShown = new(0f, -344f);
    public static readonly Vector2 BannerGone = new(-1300f, -344f);
    public static readonly Vector2 LabelHome = new(0f, -260f);
    public const float OverlayAlpha = 0.95f;

    public Button? settingsBtn;
    public Button? retryBtn;
    public Button? weaponBtn;
    public Button? chaptersBtn;
    public Text? lvlTxt;
    public Image? banner;
    public Text? bannerTxt;
    public Image? transOverlay;

    /// <summary>The banner's timeline while it plays.</summary>
    public Sequence? BannerSequence { get; private set; }

    protected override void OnEnable()
    {
        settingsBtn?.OnClick.AddListener(OnSettingsClick);
        retryBtn?.OnClick.AddListener(OnRetryClick);
        weaponBtn?.OnClick.AddListener(OnWeaponClick);
        chaptersBtn?.OnClick.AddListener(OnChaptersClick);
        EventManager.OnLevelComplete.Subscribe(ShowlevelLabel);
        SetLevelText();
    }

    protected override void OnDisable()
    {
        settingsBtn?.OnClick.RemoveListener(OnSettingsClick);
        retryBtn?.OnClick.RemoveListener(OnRetryClick);
        weaponBtn?.OnClick.RemoveListener(OnWeaponClick);
        chaptersBtn?.OnClick.RemoveListener(OnChaptersClick);
        EventManager.OnLevelComplete.Unsubscribe(ShowlevelLabel);
    }

    protected override void Start()
    {
        if (UserPrefs.LevelsPlayed > 1)
        {
            weaponBtn?.SceneObject.SetActive(true);
            chaptersBtn?.SceneObject.SetActive(true);
        }
    }

    public static string LevelText(int level) => string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelFormat, level);

    public void SetLevelText()
    {
        if (lvlTxt is not null)
            lvlTxt.Value = LevelText(UserPrefs.LevelsPlayed + 1);
    }

    /// <summary>
    /// The interstitial time rule of the screens: true once at least <c>iAdDelay</c> seconds of
    /// real time have passed since the last full-screen ad closed (since start-up before the first).
    /// </summary>
    public static bool CanShowAd()
    {
        var shownAt = ScreenServices.LastInterstitialTime;
        var elapsed = Time.RealtimeSinceStartup - shownAt;
        var delay = UserPrefs.iAdDelay;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "QB >> iAdShow Time {0} and timer {1} difference {2} ", shownAt, delay, elapsed));
        return elapsed >= delay;
    }

    public void OnSettingsClick()
    {
        ScreenServices.PlaySound(ClipType.UI_Click, 1f);
        OpenPanel(UiPannels.UI_SettingsPanel);
    }

    public void OnRetryClick()
    {
        ScreenServices.PlaySound(ClipType.UI_Click, 1f);
        ScreenServices.DesignEvent("Gameplay:HUD:Retry:Click");
        if (!CanShowAd())
            ScreenServices.ReloadLevel();
        else
            ScreenServices.ShowInterstitial("RetryLevel", ScreenServices.ReloadLevel);
    }

    public void OnWeaponClick()
    {
        ScreenServices.PlaySound(ClipType.UI_Click, 1f);
        ScreenServices.DesignEvent("Gameplay:HUD:Shop:Click");
        OpenPanel(UiPannels.UI_ShopPanel);
    }

    public void OnChaptersClick()
    {
        ScreenServices.PlaySound(ClipType.UI_Click, 1f);
        ScreenServices.DesignEvent("Gameplay:HUD:Chapters:Click");
        OpenPanel(UiPannels.UI_ChapterSelection);
    }

    /// <summary>Opens a panel; a panel this build does not have is a warning, and the button does nothing.</summary>
    private static void OpenPanel(UiPannels panel)
    {
        if (Runtime.CurrentOrNull is not { } runtime || !runtime.Templates.Has(panel.ToString()))
        {
            Log.Warning($"The {panel} panel is not in this build; the HUD button does nothing.");
            return;
        }
        UIManager.Instance?.LoadPannel(panel);
    }

    /// <summary>
    /// Plays the level-complete banner; the next level loads under the full fade, 0.75 s in, and
    /// the label shows the next number when it comes back, 2 s in.
    /// </summary>
    public void ShowlevelLabel()
    {
        if (banner is null || bannerTxt is null || lvlTxt is null || transOverlay is null)
        {
            // Without its banner the HUD still moves the game on.
            Log.Warning("The HUD has no level-complete banner; loading the next level at once.");
            ShowAdAfterLvlCompleteTimeBased();
            EnableWeaponBtn();
            return;
        }
        var n = UserPrefs.LevelsPlayed + 1;
        var bannerRect = banner.RectTransform;
        var labelRect = lvlTxt.RectTransform;
        var overlay = transOverlay;
        BannerSequence?.Kill();

        bannerTxt.Value = LevelText(n);
        banner.SceneObject.SetActive(true);
        ScreenServices.PlaySound(ClipType.LevelComplete, 1f);
        bannerRect.AnchoredPosition = BannerStart;

        // The label never leaves its place between the buttons: it fades out under the banner coming
        // in, takes the new number while nobody can see it, and fades back in as the banner goes.
        labelRect.AnchoredPosition = LabelHome;
        var s = Tweens.Sequence().SetTarget(this);
        s.Append(bannerRect.AnchoredMoveTo(BannerShown, 0.5f));
        s.Join(lvlTxt.FadeTo(0f, 0.5f));
        s.AppendCallback(() =>
        {
            lvlTxt.Value = LevelText(n + 1);
            overlay.SceneObject.SetActive(true);
        });
        s.Append(overlay.FadeTo(OverlayAlpha, 0.25f).OnComplete(() =>
        {
            ShowAdAfterLvlCompleteTimeBased();
            EnableWeaponBtn();
        }));
        s.AppendInterval(0.5f);
        s.Append(overlay.FadeTo(0f, 0.25f));
        s.AppendCallback(() => overlay.SceneObject.SetActive(false));
        s.Append(bannerRect.AnchoredMoveTo(BannerGone, 0.5f));
        s.Join(lvlTxt.FadeTo(1f, 0.5f).OnComplete(() => banner.SceneObject.SetActive(false)));
        BannerSequence = s;
    }

    public void ShowAdAfterLvlCompleteTimeBased()
    {
        if (!CanShowAd())
            ScreenServices.LoadNextLevel();
        else
            ScreenServices.ShowInterstitial("NextLevel", ScreenServices.LoadNextLevel);
    }

    public void EnableWeaponBtn()
    {
        if (UserPrefs.LevelsPlayed > 1)
            UIManager.Instance?.EnableWeaponBtn();
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}

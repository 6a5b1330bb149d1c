/*
 * Follows the HUD and the fail panel over simulated time, from finishing a level or being hit
 * until the next level or the retry is in play. Each test that depends on progress sets
 * UserPrefs.LevelsPlayed first and then calls Play, because the scene reads it while starting.
 * Events are raised directly in place of real play, and ticks placed just before and after a
 * moment of the timeline show that it happens then.
 */
using Knockabout.Engine;

namespace Knockabout.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class HudAndLevelFailTests : ScreenTestBase
{
    /// <summary>The scene with its level on screen, the chapter screen closed.</summary>
    private GameplayScene Play()
    {
        var scene = StartScene();
        Click("_closeButton");
        TickSeconds(0.5f);
        return scene;
    }

    private UI_HudMain Hud => Panel<UI_HudMain>();

    [Fact]
    public void LevelComplete_BannerBridgesToTheNextLevelUnderTheFade()
    {
        // The label counts from one, so four levels played shows "Level 5".
        UserPrefs.LevelsPlayed = 4;
        var scene = Play();
        var hud = Hud;
        var first = scene.GameManager.currentLvl;
        Assert.Equal("Level 5", hud.lvlTxt!.Value);

        EventManager.OnLevelComplete.Raise();
        Assert.True(hud.banner!.SceneObject.ActiveSelf);
        Assert.Equal("Level 5", hud.bannerTxt!.Value);
        Assert.Equal(UI_HudMain.BannerStart, hud.banner.RectTransform.AnchoredPosition);

        // Nothing loads before the overlay is full; the next level spawns at 0.75 s, under it.
        TickSeconds(0.7f);
        Assert.Same(first, scene.GameManager.currentLvl);
        // Reaches 0.8 s, just past the spawn, by which time the finished level has been added to
        // the count.
        TickSeconds(0.1f);
        Assert.NotSame(first, scene.GameManager.currentLvl);
        Assert.Equal(5, UserPrefs.LevelsPlayed);
        Assert.Equal(UI_HudMain.OverlayAlpha, hud.transOverlay!.Alpha, 2);
        Assert.True(scene.UI.weaponBtn!.ActiveSelf);

        TickSeconds(1.5f);
        Assert.False(hud.banner.SceneObject.ActiveSelf);
        Assert.False(hud.transOverlay.SceneObject.ActiveSelf);
        Assert.Equal(UI_HudMain.LabelHome, hud.lvlTxt.RectTransform.AnchoredPosition);
        Assert.Equal("Level 6", hud.lvlTxt.Value);
    }

    /// <summary>
    /// The count is of levels already played, so 2 means the third level is on. Settings and retry
    /// do not depend on it.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void WeaponAndChaptersButtons_ShowFromTheThirdLevel(int levelsPlayed, bool shown)
    {
        UserPrefs.LevelsPlayed = levelsPlayed;

        Play();

        Assert.Equal(shown, Hud.weaponBtn!.SceneObject.ActiveSelf);
        Assert.Equal(shown, Hud.chaptersBtn!.SceneObject.ActiveSelf);
        Assert.True(Hud.settingsBtn!.SceneObject.ActiveSelf);
        Assert.True(Hud.retryBtn!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void SettingsWithoutItsPanel_LogsTheMissingTemplate_NothingOpens()
    {
        var scene = Play();
        // Capture starts after Play, so the log holds only what the click writes.
        using var log = Log.Capture();

        Click("settingsBtn");

        Assert.Contains("No panel template named 'UI_SettingsPanel'.", log.Errors);
        // A panel that could not be opened must not be counted as open.
        Assert.Equal(0, scene.UI.uiOpenCount);
    }

    /// <summary>
    /// What matters is the gap between the two times: 30 s is too short, 41 s is enough, 41 - 31 =
    /// 10 s is too short again, and 41 - 1 = 40 s is enough.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, false)]
    [InlineData(0f, 41f, true)]
    [InlineData(31f, 41f, false)]
    [InlineData(1f, 41f, true)]
    public void CanShowAd_NeedsTheDelaySinceTheLastFullScreenAd(float lastAdClosedAt, float now, bool allowed)
    {
        AdsManager.iAd_showTime = lastAdClosedAt;
        // One single frame that lasts the whole time moves the clock on without running thousands
        // of ticks.
        Tick(1, now);

        Assert.Equal(allowed, UI_HudMain.CanShowAd());
    }

    [Fact]
    public void PlayerHit_FailPanelRunsItsTimeline_ReloadsAt4sAndIsGone105sLater()
    {
        UserPrefs.LevelsPlayed = 3;
        var scene = Play();
        var failed = scene.GameManager.currentLvl;
        var music = SoundManager.Instance!.loopAudioSource!;
        Assert.True(music.IsPlaying);

        EventManager.HitEvents.OnPlayerHit.Raise();
        Tick();
        Assert.False(music.IsPlaying);
        var panel = Panel<UI_LevelFail>();
        // Every later moment is measured from here, after the tick in which the panel opened.
        var openedAt = Time.GameTime;
        Assert.True(scene.UI.IsUIOpen);
        Assert.False(panel._failedText!.ActiveSelf);
        Assert.Equal(UI_LevelFail.HeaderHiddenY, panel._header!.AnchoredPosition.Y);

        TickSeconds(1.1f);
        Assert.Equal(1f, panel._overlay!.Alpha, 3);
        Assert.Equal(UI_LevelFail.HeaderShownY, panel._header.AnchoredPosition.Y, 1);
        TickSeconds(1f);
        Assert.True(panel._failedText.ActiveSelf);

        float? reloadedAt = null, goneAt = null;
        // Notes the first frame with a new level and the frame in which the panel is destroyed.
        // The 6 s limit keeps a panel that never closes from hanging the run; goneAt then stays
        // null and reading its value below throws.
        while (goneAt is null && Time.GameTime - openedAt < 6f)
        {
            Tick();
            if (reloadedAt is null && scene.GameManager.currentLvl != failed)
                reloadedAt = Time.GameTime;
            if (panel.IsDestroyed)
                goneAt = Time.GameTime;
        }
        Assert.Equal(UI_LevelFail.RetryAt, reloadedAt!.Value - openedAt, 1);
        Assert.Equal(UI_LevelFail.EndAt - UI_LevelFail.RetryAt, goneAt!.Value - reloadedAt.Value, 1);
        // Nobody clicks in this test: the panel's own timeline reports the retry, and exactly
        // once.
        Assert.Equal(["Gameplay:LevelFail:Show", "Gameplay:LevelFail:Retry:Click"], DesignEvents.Where(e => e.StartsWith("Gameplay:LevelFail", StringComparison.Ordinal)));
        Assert.False(scene.GameManager.isLevelFailed);
        Assert.True(music.IsPlaying);
        // The UI counts as open for CloseDelaySeconds after closing, so the check waits slightly
        // longer than that.
        TickSeconds(UIManager.CloseDelaySeconds + 0.05f);
        Assert.False(scene.UI.IsUIOpen);
    }
}

/*
 * Plays a level and checks the HUD: the banner transition between levels, which buttons show at
 * which level, the settings button and the spacing of full-screen ads. Play sets the number of
 * finished levels and brings the scene up; the tests then raise OnLevelComplete or tap a button
 * and step the clock to chosen moments. The transition is checked twice, once at fixed times for
 * the order of overlay, level load and cleanup, and once frame by frame for where the level label
 * is drawn.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Events;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using Knockabout.Game.Services;

namespace Knockabout.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class UI_HudMainTests : ScreenTestBase
{

    private UI_HudMain Hud => Panel<UI_HudMain>();

    [Fact]
    public void LevelComplete_BannerBridgesToTheNextLevelUnderTheFade()
    {
        // The label shows one more than the levels played: 4 gives "Level 5", and the banner
        // repeats that number for the level just won. The count becomes 5 with the new level, so
        // the label ends on "Level 6".
        var scene = Play(levelsPlayed: 4);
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

    [Fact]
    public void LevelComplete_LabelKeepsClearOfTheButtonsAndChangesOutOfSight()
    {
        Play(levelsPlayed: 4);
        var hud = Hud;
        var label = hud.lvlTxt!;
        var buttons = new[] { hud.settingsBtn!, hud.retryBtn!, hud.weaponBtn!, hud.chaptersBtn! };
        Assert.All(buttons, b => Assert.True(b.SceneObject.ActiveInHierarchy));

        EventManager.OnLevelComplete.Raise();
        var wentOut = false;
        // The frames must span the whole transition, because the checks after the loop expect the
        // label settled at home and fully opaque.
        for (var frame = 1; frame <= 150; frame++)
        {
            Tick();
            var rect = label.RectTransform.CanvasRect;
            // A label that is inactive, nearly transparent or empty cannot collide with anything
            // on screen, so such frames skip the position checks and only record that it went out.
            var seen = label.SceneObject.ActiveInHierarchy && label.Color.A > 0.01f && label.Value.Length > 0;
            if (!seen)
            {
                wentOut = true;
                continue;
            }
            foreach (var button in buttons)
            {
                foreach (var part in Shown(button.Transform))
                {
                    // Rectangles that merely share an edge give an area of 0 and pass.
                    var overlap = rect.Intersect(part);
                    Assert.True(overlap.Width * overlap.Height <= 0f, $"frame {frame}: the label {rect} over {button.SceneObject.Name} {part}");
                }
            }
            // The old number may be seen only before the label first disappears, and only at its
            // home position. Once hidden, it has to come back with the new number.
            if (label.Value == "Level 5")
            {
                Assert.False(wentOut, $"frame {frame}: the old number is back");
                Assert.Equal(UI_HudMain.LabelHome, label.RectTransform.AnchoredPosition);
            }
            else
                Assert.Equal("Level 6", label.Value);
        }
        // Without this, a label that simply switched its text in full view could pass the loop.
        Assert.True(wentOut);
        Assert.Equal("Level 6", label.Value);
        Assert.Equal(1f, label.Color.A, 3);
        Assert.Equal(UI_HudMain.LabelHome, label.RectTransform.AnchoredPosition);
    }

    // The canvas rects of a UI object and of everything shown under it.
    private static IEnumerable<Rect> Shown(Transform t)
    {
        // Ending here drops the whole subtree, so children of a hidden object, or of one without a
        // RectTransform, are not visited.
        if (!t.SceneObject.ActiveInHierarchy || t is not RectTransform rect)
            yield break;
        yield return rect.CanvasRect;
        foreach (var child in t.Children)
        {
            foreach (var r in Shown(child))
                yield return r;
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void WeaponAndChaptersButtons_ShowFromTheThirdLevel(int levelsPlayed, bool shown)
    {
        // Levels played count from zero, so 2 means that the third level is on screen.
        Play(levelsPlayed);

        Assert.Equal(shown, Hud.weaponBtn!.SceneObject.ActiveSelf);
        Assert.Equal(shown, Hud.chaptersBtn!.SceneObject.ActiveSelf);
        Assert.True(Hud.settingsBtn!.SceneObject.ActiveSelf);
        Assert.True(Hud.retryBtn!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Settings_OpensTheSettingsPanelOverThePlay()
    {
        var scene = Play();
        using var log = Log.Capture();

        Click("settingsBtn");

        Assert.NotNull(Runtime.FindFirst<UI_SettingsPanel>());
        Assert.Empty(log.Warnings);
        Assert.Equal(1, scene.UI.uiOpenCount);
    }

    [Theory]
    [InlineData(0f, 30f, false)]
    [InlineData(0f, 41f, true)]
    [InlineData(31f, 41f, false)]
    [InlineData(1f, 41f, true)]
    public void CanShowAd_NeedsTheDelaySinceTheLastFullScreenAd(float lastAdClosedAt, float now, bool allowed)
    {
        // What counts is the time since the last ad, not the clock itself: at 41 s an ad from 31 s
        // is only 10 s old and blocks, while one from 1 s is 40 s old and does not. A gap of 30 s
        // is still refused.
        AdsManager.iAd_showTime = lastAdClosedAt;
        // One long frame moves the clock to the wanted time without stepping through the seconds
        // between.
        Tick(1, now);

        Assert.Equal(allowed, UI_HudMain.CanShowAd());
    }
}

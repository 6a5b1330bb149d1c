/*
 * Follows the fail panel from the hit that opens it to its removal. OnPlayerHit is raised on a
 * running level, and from the next frame the panel runs by its own clock: the overlay and header
 * come in, the caption appears, the level reloads beneath it and the panel destroys itself. The
 * tests watch the current level, the music, the draw list and the design events, and check that
 * taps cannot reach the HUD behind the panel.
 */
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using Knockabout.Game.Events;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class UI_LevelFailTests : ScreenTestBase
{

    [Fact]
    public void PlayerHit_FailPanelRunsItsTimeline_ReloadsAt4sAndIsGone105sLater()
    {
        var scene = Play(levelsPlayed: 3);
        var failed = scene.GameManager.currentLvl;
        var music = SoundManager.Instance!.loopAudioSource!;
        Assert.True(music.IsPlaying);

        EventManager.HitEvents.OnPlayerHit.Raise();
        Tick();
        Assert.False(music.IsPlaying);
        var panel = Panel<UI_LevelFail>();
        var openedAt = Time.GameTime;
        Assert.True(scene.UI.IsUIOpen);
        Assert.False(panel._failedText!.ActiveSelf);
        Assert.Equal(UI_LevelFail.HeaderHiddenY, panel._header!.AnchoredPosition.Y);

        // At 1.1 s the overlay is full and the header is down; the caption is checked a second
        // later, because it follows them.
        TickSeconds(1.1f);
        Assert.Equal(1f, panel._overlay!.Alpha, 3);
        Assert.Equal(UI_LevelFail.HeaderShownY, panel._header.AnchoredPosition.Y, 1);
        TickSeconds(1f);
        Assert.True(panel._failedText.ActiveSelf);

        float? reloadedAt = null, goneAt = null;
        // Written again on each frame with a clear overlay, so the last such frame before the
        // panel goes decides. It stays false if the panel vanishes without fading first.
        var fadedBeforeGone = false;
        // The six-second limit keeps a panel that never ends from hanging the run; goneAt then
        // stays null and reading its value below throws.
        while (goneAt is null && Time.GameTime - openedAt < 6f)
        {
            Tick();
            if (reloadedAt is null && scene.GameManager.currentLvl != failed)
                reloadedAt = Time.GameTime;
            if (panel.IsDestroyed)
                goneAt = Time.GameTime;
            // Between the fade-out and the panel's end the new level shows through: the caption is no longer drawn.
            else if (panel._overlay.Alpha <= 0f)
                fadedBeforeGone = !Runtime.GetSystem<UISystem>().BuildDrawList().Any(i => i.Graphic.Transform.IsChildOf(panel._failedText.Transform) && i.Tint.A > 0f);
        }
        Assert.Equal(UI_LevelFail.RetryAt, reloadedAt!.Value - openedAt, 1);
        Assert.True(fadedBeforeGone, "the caption was still drawn over the reloaded level after the overlay had faded out");
        Assert.Equal(UI_LevelFail.EndAt - UI_LevelFail.RetryAt, goneAt!.Value - reloadedAt.Value, 1);
        // Nothing in this test taps a button, so the retry event comes from the timeline itself,
        // and exactly once.
        Assert.Equal(["Gameplay:LevelFail:Show", "Gameplay:LevelFail:Retry:Click"], DesignEvents.Where(e => e.StartsWith("Gameplay:LevelFail", StringComparison.Ordinal)));
        Assert.False(scene.GameManager.isLevelFailed);
        Assert.True(music.IsPlaying);
        TickSeconds(UIManager.CloseDelaySeconds + 0.05f);
        Assert.False(scene.UI.IsUIOpen);
    }

    [Fact]
    public void PlayerHit_FromThePanelsFirstFrame_ATapOnTheHudReachesNothing()
    {
        var scene = Play(levelsPlayed: 3);
        var failed = scene.GameManager.currentLvl;

        EventManager.HitEvents.OnPlayerHit.Raise();
        Tick();
        // The overlay is still fading in (alpha 0), yet the panel already takes every tap.
        Assert.Equal(0f, Panel<UI_LevelFail>()._overlay!.Alpha);
        // Click goes through the screen like a finger, so the panel in front takes it. No HUD
        // event, no new level and no chapter screen may result.
        Click("retryBtn");
        Click("chaptersBtn");

        Assert.Same(failed, scene.GameManager.currentLvl);
        Assert.DoesNotContain(DesignEvents, e => e.StartsWith("Gameplay:HUD:", StringComparison.Ordinal));
        Assert.Null(Runtime.FindFirst<UI_ChapterSelection>());
    }
}

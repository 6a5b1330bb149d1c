/*
 * Runs the chapter selection screen inside a started scene and checks it through the panel, the
 * saved preferences, the current level and the reported design events. A test first writes the
 * preferences it depends on, then calls StartScene, which opens the panel, and then taps buttons
 * by name or raises events and steps frames. The current level stays null while the first panel is
 * up; closing the panel or choosing an unlocked chapter creates it. Preferences, events and the
 * runtime are reached through statics, so what is set before StartScene decides what the panel
 * shows.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Events;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using Knockabout.Game.Services;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Screens;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because UserPrefs and
/// EventManager are static state that a second test would change underneath this one.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class UI_ChapterSelectionTests : ScreenTestBase
{
    /// <summary>
    /// One chapter for each kind of unlock rule: 0 is open from the start, 5 opens at five levels
    /// played, null has no level rule and needs a reward, and the None entry is only announced. The
    /// tests tap these by object names such as ChapterWhip.
    /// </summary>
    private static readonly ChapterList s_chapters = new(
    [
        new Chapter(WeaponType.CandyRope, "Candy", 0),
        new Chapter(WeaponType.Whip, "Whip", 5),
        new Chapter(WeaponType.Plunger, "Plunger", null),
        new Chapter(WeaponType.None, "Soon", null),
    ]);

    private static UserPrefs Prefs => UserPrefs.Instance!;

    /// <summary>
    /// Single throws unless exactly one item of that type exists, so the panel must be open when
    /// this is called.
    /// </summary>
    private ChapterItem Item(WeaponType type) => Runtime.FindAll<ChapterItem>().Single(i => i.type == type);

    [Fact]
    public void FirstRun_OpensOnFirstFrameWithPointer_NoLevelUntilClosed()
    {
        var scene = StartScene();

        var panel = Panel<UI_ChapterSelection>();
        Assert.True(panel.pointer!.ActiveSelf);
        Assert.False(Prefs.isChapterTutorial);
        Assert.Null(scene.GameManager.currentLvl);
        Assert.True(scene.UI.IsUIOpen);
        Assert.False(scene.Cash.SceneObject.ActiveSelf);
        Assert.Equal(["Gameplay:ChapterSelection:Open", "Gameplay:ChapterSelection:1:Open"], DesignEvents);

        // The list scrolls from its bottom to its top.
        Assert.True(panel.scroll!.VerticalNormalizedPosition < 0.5f);
        // The extra 0.05 s carries the clock past the end of the scroll, so the check on three
        // decimals reads the final position and not the last step before it.
        TickSeconds(UI_ChapterSelection.ScrollSeconds + 0.05f);
        Assert.Equal(1f, panel.scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void SecondOpening_PointerStaysHidden()
    {
        // The first opening leaves this flag false, so clearing it before the scene starts stands
        // for a player who has already seen the pointer.
        Prefs.isChapterTutorial = false;

        StartScene(s_chapters);

        Assert.False(Panel<UI_ChapterSelection>().pointer!.ActiveSelf);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void LevelRule_UnlocksAtItsLevel_CaptionTellsIt(int levelsPlayed, bool unlocked)
    {
        // Must be set before StartScene, because the panel decides locks while it opens. With a
        // rule of 5, four levels played keep the whip locked and five unlock it.
        UserPrefs.LevelsPlayed = levelsPlayed;

        StartScene(s_chapters);

        var whip = Item(WeaponType.Whip);
        // Opening the panel also has to record the unlock in the preferences, not only hide the
        // lock label.
        Assert.Equal(unlocked, Prefs.IsUnlockedWeapon(WeaponType.Whip));
        Assert.Equal(!unlocked, whip.lockedLabel!.ActiveSelf);
        var rule = Panel<UI_ChapterSelection>().gunUnlockDatas.Single(d => d.weaponType == WeaponType.Whip);
        Assert.Equal(" LVL 5", rule.textContainer!.Value);
        // A rule of 0 reads LVL 1; a chapter without a rule stays locked; the last one is still to come.
        Assert.Equal(" LVL 1", Panel<UI_ChapterSelection>().gunUnlockDatas.Single(d => d.weaponType == WeaponType.CandyRope).textContainer!.Value);
        Assert.True(Item(WeaponType.Plunger).lockedLabel!.ActiveSelf);
        Assert.True(Item(WeaponType.None).comingSoon!.ActiveSelf);
    }

    [Fact]
    public void CloseButton_StartsTheLevelWithTheSameWeapon()
    {
        var scene = StartScene(s_chapters);
        var selections = 0;
        // Subscribed after the scene has started, so selections counts only what the close button
        // causes.
        EventManager.OnWeaponSelect.Subscribe(() => selections++);

        Click("_closeButton");
        Tick();

        Assert.Null(Runtime.FindFirst<UI_ChapterSelection>());
        Assert.NotNull(scene.GameManager.currentLvl);
        // Closing keeps the weapon already equipped, so no selection event is raised although a
        // level starts.
        Assert.Equal(0, selections);
        Assert.Equal(nameof(WeaponType.CandyRope), Prefs.GetEquippedWeapon());
        Assert.True(scene.Cash.SceneObject.ActiveSelf);
        Assert.Equal(
            ["Gameplay:ChapterSelection:Open", "Gameplay:ChapterSelection:1:Open", "Gameplay:ChapterSelection:Close", "Gameplay:ChapterSelection:1:Close", "Gameplay:Level:1:Start"],
            DesignEvents);
        // The tap that closed the panel still counts as one on the panel for a quarter second.
        Assert.True(scene.UI.IsUIOpen);
        TickSeconds(UIManager.CloseDelaySeconds);
        Assert.False(scene.UI.IsUIOpen);
    }

    [Fact]
    public void BackKey_ClosesTheChapterScreenLikeItsCloseButton_NotTheFailPanel()
    {
        var scene = StartScene(s_chapters);

        // The request is acted on during the following Tick, so the checks have to come after it.
        Runtime.RequestBack();
        Tick();

        Assert.Null(Runtime.FindFirst<UI_ChapterSelection>());
        Assert.NotNull(scene.GameManager.currentLvl);

        EventManager.HitEvents.OnPlayerHit.Raise();
        Tick();
        Runtime.RequestBack();
        // Two frames are far too few for the fail panel to reach its own end, so finding it here
        // shows that the back key did not close it.
        Tick(2);
        Assert.NotNull(Runtime.FindFirst<UI_LevelFail>());
    }

    [Fact]
    public void UnlockedChapter_EquipsItsWeaponAndStartsTheLevel_FirstTapThroughTheLoadingAd()
    {
        UserPrefs.LevelsPlayed = 5;
        var scene = StartScene(s_chapters);
        var selections = 0;
        EventManager.OnWeaponSelect.Subscribe(() => selections++);

        // The ads manager has not been initialised in this test, so the tap's request for a
        // loading ad is refused with this log line. The refusal must not stop the chapter from
        // being chosen.
        using (var log = Log.Capture())
        {
            UserPrefs.canShowLoadingiAd = true;
            Click("ChapterWhip");
            Assert.Contains(log.Lines, l => l.Message.Contains("wont show iAD, Init not done", StringComparison.Ordinal));
        }

        // The flag is set by the attempt, even though no ad came up.
        Assert.True(UserPrefs.isLoadingiAdShown);
        Assert.Equal(nameof(WeaponType.Whip), Prefs.GetEquippedWeapon());
        Assert.Equal(1, selections);
        Assert.Null(Runtime.FindFirst<UI_ChapterSelection>());
        Assert.NotNull(scene.GameManager.currentLvl);
    }

    [Fact]
    public void ReopenedPanel_ShowsTheEquippedChapterHighlighted()
    {
        UserPrefs.LevelsPlayed = 5;
        // The weapon is equipped before the panel exists, so the highlight has to come from the
        // stored choice and not from a tap.
        Prefs.SetEquippedWeapon(WeaponType.Whip);
        StartScene(s_chapters);

        TickSeconds(ChapterItem.SelectedFadeSeconds + 0.05f);

        Assert.Equal(1f, Item(WeaponType.Whip).selectedImage!.Alpha, 3);
        Assert.Equal(0f, Item(WeaponType.CandyRope).selectedImage!.Alpha, 3);
    }

    [Fact]
    public void LockedChapter_AsksForTheAd_StaysLockedUntilItsOwnRewardArrives()
    {
        var scene = StartScene(s_chapters);

        // Both taps hit locked chapters, but only the plunger may ask for an ad. The None chapter
        // must not even report an event, which the DoesNotContain check below covers.
        Click("ChapterPlunger");
        Click("ChapterComingSoon");

        var plunger = Item(WeaponType.Plunger);
        Assert.True(plunger._rAdRequested);
        Assert.False(Prefs.IsUnlockedWeapon(WeaponType.Plunger));
        Assert.NotNull(Runtime.FindFirst<UI_ChapterSelection>());
        Assert.Contains("Gameplay:ChapterSelection:Unlock:Plunger:Click", DesignEvents);
        Assert.DoesNotContain(DesignEvents, e => e.Contains("None", StringComparison.Ordinal));

        // Another kind of reward, or the reward reaching an item that did not ask, pays nothing.
        plunger.RewardUser(RewardsType.Cash);
        Item(WeaponType.Whip).RewardUser(RewardsType.ChapterUnlock);
        Assert.False(Prefs.IsUnlockedWeapon(WeaponType.Plunger));
        Assert.False(Prefs.IsUnlockedWeapon(WeaponType.Whip));

        // The Cash reward above did not use up the request: the item is still waiting and accepts
        // the matching kind. Unlocking then equips the weapon and starts the level without another
        // tap.
        plunger.RewardUser(RewardsType.ChapterUnlock);
        Tick();
        Assert.True(Prefs.IsUnlockedWeapon(WeaponType.Plunger));
        Assert.Equal(nameof(WeaponType.Plunger), Prefs.GetEquippedWeapon());
        Assert.Contains("Gameplay:ChapterSelection:Unlock:Plunger:Claim", DesignEvents);
        Assert.NotNull(scene.GameManager.currentLvl);
    }

    [Fact]
    public void HudChaptersButton_ReopensThePanel_ClosingReloadsTheLevel()
    {
        // The HUD shows its chapters button from two levels played on; with fewer there would be
        // nothing to tap.
        UserPrefs.LevelsPlayed = 2;
        var scene = StartScene(s_chapters);
        Click("_closeButton");
        // Longer than the quarter second for which a closed panel still counts as open.
        TickSeconds(0.3f);
        var first = scene.GameManager.currentLvl;

        Click("chaptersBtn");
        Assert.NotNull(Runtime.FindFirst<UI_ChapterSelection>());
        Click("_closeButton");

        // The weapon has not changed, yet the level must be a new object, so the check compares
        // references.
        Assert.NotSame(first, scene.GameManager.currentLvl);
        Assert.Contains("Gameplay:HUD:Chapters:Click", DesignEvents);
    }
}

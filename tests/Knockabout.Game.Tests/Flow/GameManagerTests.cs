/*
 * Drives a built gameplay scene through GameManager and checks which level loads, which panels
 * open, and which sounds, tutorial signals and analytics follow. The constructor registers a test
 * character and panels, then most tests call Scene, which builds the scene, runs its first frame
 * and clears away the chapter selection opened there. A test typically sets
 * UserPrefs.LevelsPlayed, calls a load method on Manager and reads the outcome. Level templates
 * are registered by the tests themselves, so a test can leave some out to reach the fallbacks.
 * Player hits arrive through the static EventManager channels, not through calls on the manager.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Events;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Flow;

/// <summary>
/// The tests work on static state such as GameManager.Instance, UserPrefs and EventManager. Sharing
/// one xUnit collection keeps them from running in parallel with other classes in it.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class GameManagerTests : GameTestBase
{
    private readonly TraceRecorder _trace = new();
    private readonly RecordingSounds _sounds;

    /// <summary>
    /// xUnit creates a new instance for each test case, so the recorders start empty. The panels
    /// must be registered before a scene's first frame, because that frame already opens the
    /// chapter selection.
    /// </summary>
    public GameManagerTests()
    {
        Runtime.Trace = _trace;
        RegisterTestCharacter(Runtime);
        RegisterPanel(Runtime, UiPannels.UI_ChapterSelection);
        RegisterPanel(Runtime, UiPannels.UI_LevelFail);
        RegisterPanel(Runtime, UiPannels.UI_OTO);
        _sounds = Spawn<RecordingSounds>();
    }

    private GameManager Manager => GameManager.Instance!;

    /// <summary>
    /// Reads the live scene on each call. The tests compare these object names with
    /// nameof(UiPannels...), so a panel has to carry its enum name.
    /// </summary>
    private static string[] OpenPanels => Runtime.Current.FindAll<PanelEvents>().Select(p => p.Name).ToArray();

    /// <summary>The scene after its first frame, with the chapter selection closed again.</summary>
    private GameplayScene Scene(params LevelName[] sequence)
    {
        // The chapter selection only exists after the first tick. The wait runs 0.05 s past the
        // close delay, so a test starts with no panel counted as open; the one-time offer depends
        // on that.
        var scene = BuildScene(sequence);
        Tick();
        Runtime.Find(nameof(UiPannels.UI_ChapterSelection))?.Destroy();
        TickSeconds(UIManager.CloseDelaySeconds + 0.05f);
        return scene;
    }

    [Fact]
    public void FirstFrame_OpensTheChapterSelectionAndLoadsNothing()
    {
        // With a playable template registered, a null loadedLevel means that nothing was loaded,
        // not that the level was missing.
        RegisterLevel(Runtime, nameof(LevelName.BusStop), HandPlacedLevel(1));
        BuildScene(LevelName.BusStop);
        Tick();

        Assert.Equal([nameof(UiPannels.UI_ChapterSelection)], OpenPanels);
        Assert.Null(Manager.loadedLevel);
        Assert.DoesNotContain(_trace.Analytics, a => a.Id.StartsWith("Gameplay:Level:", StringComparison.Ordinal));
    }

    [Fact]
    public void SecondGameManager_OpensNoPanelAndHearsNoHit()
    {
        RegisterLevel(Runtime, nameof(LevelName.BusStop), HandPlacedLevel(1));
        var scene = BuildScene(LevelName.BusStop);
        var second = new SceneObject("SecondGameManager");
        // The object is inactive while the component is added, so the second manager wakes up only
        // when switched on, with the first one already in place.
        second.SetActive(false);
        var copy = second.AddComponent<GameManager>();
        second.SetActive(true);
        Tick();

        Assert.Same(scene.GameManager, GameManager.Instance);
        Assert.Equal([nameof(UiPannels.UI_ChapterSelection)], OpenPanels);
        Runtime.Find(nameof(UiPannels.UI_ChapterSelection))!.Destroy();
        TickSeconds(UIManager.CloseDelaySeconds + 0.05f);
        // One hit must give exactly one fail panel. A second panel, or a failure flag on the copy,
        // would show that the duplicate had subscribed to the hit event too.
        Manager.StartLevel();
        Tick();
        EventManager.HitEvents.OnPlayerHit.Raise();
        Tick();
        Assert.Equal([nameof(UiPannels.UI_LevelFail)], OpenPanels);
        Assert.False(copy.isLevelFailed);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void LoadLevel_SixtyEntries_LevelsPlayedSixtyPlaysEntryZeroAndShowsLevel61()
    {
        // The index wraps around the sequence: 60 % 60 = 0. Entry 1 has a template as well, so an
        // index that is one too high would load it and fail the name check. The number shown does
        // not wrap and is 60 + 1 = 61.
        var names = Enum.GetValues<LevelName>().Take(60).ToArray();
        foreach (var n in names.Take(2))
            RegisterLevel(Runtime, n.ToString(), HandPlacedLevel(1));
        Scene(names);
        UserPrefs.LevelsPlayed = 60;

        Manager.StartLevel();
        Tick();

        Assert.Equal(0, Manager.LoadedIndex);
        Assert.Equal(names[0].ToString(), Manager.currentLvl!.Name);
        Assert.Equal("Level 61", UI_HudMain.LevelText(UserPrefs.LevelsPlayed + 1));
        Assert.Contains(_trace.Analytics, a => a.Id == "Gameplay:Level:61:Start");
    }

    /// <summary>Start, reload, then next level from a number of levels played: music counts and drag-tutorial signals after each.</summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 0, 0, 1)]
    [InlineData(1, 1, 2, 3, 1, 2, 2)]
    [InlineData(4, 1, 2, 3, 0, 0, 0)]
    public void Loads_MusicFromTheSecondLevelOn_DragTutorialOnEveryLoadWithOneLevelPlayed(
        int levelsPlayed, int musicStart, int musicReload, int musicNext, int tutorialStart, int tutorialReload, int tutorialNext)
    {
        RegisterLevel(Runtime, nameof(LevelName.BusStop), HandPlacedLevel(1));
        Scene(LevelName.BusStop);
        // The counts are running totals, not counts per load. With one level played, start gives
        // music 1 and tutorial 1, and reload makes both 2. The next level raises the levels played
        // to 2, so music goes to 3 while the tutorial stays at 2.
        var tutorials = 0;
        TutorialOnboarding.StartDragTutorial.Subscribe(() => tutorials++);
        UserPrefs.LevelsPlayed = levelsPlayed;

        Manager.StartLevel();
        Assert.Equal((musicStart, tutorialStart), (_sounds.MusicStarts, tutorials));
        Manager.ReloadLevel();
        Assert.Equal((musicReload, tutorialReload), (_sounds.MusicStarts, tutorials));
        // LoadNextLevel raises the number played before the music and tutorial are decided.
        // Starting from 0, this is therefore the first load to give music and a drag tutorial.
        Manager.LoadNextLevel();
        Assert.Equal((musicNext, tutorialNext), (_sounds.MusicStarts, tutorials));
        // Only one of the three loads counts as progress; starting and reloading leave the number
        // alone.
        Assert.Equal(levelsPlayed + 1, UserPrefs.LevelsPlayed);
    }

    [Theory]
    [InlineData(int.MaxValue - 2)]
    [InlineData(int.MaxValue - 1)]
    [InlineData(int.MaxValue)]
    public void LoadNextLevel_AtTheLimitOfTheCount_StaysThereAndTheLevelShownStaysPositive(int levelsPlayed)
    {
        RegisterLevel(Runtime, nameof(LevelName.BusStop), HandPlacedLevel(1));
        Scene(LevelName.BusStop);
        UserPrefs.LevelsPlayed = levelsPlayed;

        // From int.MaxValue - 2 the first call reaches the limit and the second must stay there.
        // The limit is int.MaxValue - 1, because the level shown is the count plus one and would
        // otherwise overflow to a negative number.
        Manager.LoadNextLevel();
        Manager.LoadNextLevel();

        Assert.Equal(UserPrefs.MaxLevelsPlayed, UserPrefs.LevelsPlayed);
        // Checks the stored value as well, so the limit also holds for what is read back later.
        Assert.Equal(UserPrefs.MaxLevelsPlayed, Runtime.Store.GetInt("levelsPlayed"));
        Assert.Equal("Level 2147483647", UI_HudMain.LevelText(UserPrefs.LevelsPlayed + 1));
    }

    [Theory]
    [InlineData(true, 10, false, true)]
    [InlineData(true, 10, true, false)]
    [InlineData(true, 11, false, false)]
    [InlineData(false, 10, false, false)]
    [InlineData(true, 0, false, true)]
    public void LoadLevel_OneTimeOffer_OnlyAfterTheShopTutorialOnMultiplesOfFiveWithNoPanelOpen(bool shopTutorialDone, int levelsPlayed, bool panelOpen, bool offered)
    {
        RegisterLevel(Runtime, nameof(LevelName.BusStop), HandPlacedLevel(1));
        Scene(LevelName.BusStop);
        // Each blocking case changes one condition of the offered case at 10 levels: tutorial not
        // done, 11 levels, or a panel open. Zero counts as a multiple of five, so the offer
        // appears there too.
        UserPrefs.SetValue(Constants.SHOP_TUTORIAL_KEY, shopTutorialDone);
        UserPrefs.LevelsPlayed = levelsPlayed;
        if (panelOpen)
            UIManager.Instance!.LoadPannel(UiPannels.UI_LevelFail);

        // Reloading keeps LevelsPlayed as set, so the load sees exactly the number given by the
        // case.
        Manager.ReloadLevel();

        Assert.Equal(offered, OpenPanels.Contains(nameof(UiPannels.UI_OTO)));
    }

    [Fact]
    public void FailLevel_SecondPlayerHit_OpensNoSecondPanel_AndTheNextLoadClearsTheFailure()
    {
        RegisterLevel(Runtime, nameof(LevelName.BusStop), HandPlacedLevel(1));
        Scene(LevelName.BusStop);
        var weapon = Spawn<RecordingWeapon>();
        // The weapon is assigned before the level starts so that the first "Enable" is recorded.
        Manager.weapon = weapon;
        Manager.StartLevel();

        // The second hit finds the level already failed: no further panel opens, and "Disable" is
        // recorded once.
        EventManager.HitEvents.OnPlayerHit.Raise();
        EventManager.HitEvents.OnPlayerHit.Raise();

        Assert.Equal([nameof(UiPannels.UI_LevelFail)], OpenPanels);
        Assert.Equal(["Enable", "Disable"], weapon.Calls);
        Manager.ReloadLevel();
        Assert.False(Manager.isLevelFailed);
        Assert.Equal(["Enable", "Disable", "Enable"], weapon.Calls);
    }

    [Fact]
    public void Revive_AfterFailingAtTheThirdStage_RespawnsAtStageTwoWithTheRigWhereItStood()
    {
        RegisterLevel(Runtime, nameof(LevelName.BusStop), HandPlacedLevel(1, 1, 1));
        var scene = Scene(LevelName.BusStop);
        Manager.StartLevel();
        Tick();
        // Clears stages 0 and 1. Each wait is slightly longer than one leg, so the rig has arrived
        // at the next stop before the following hit.
        for (var s = 0; s < 2; s++)
        {
            Hit(Manager.currentLvl!.stages[s].characterStates[0]);
            TickSeconds(PlatformsMover.LegSeconds + 0.05f);
        }
        var old = Manager.currentLvl!;
        var stoodAt = scene.Rig.Transform.Position;
        var facing = scene.Rig.Transform.Rotation;
        // The position, event count and music count are taken before the revive, since the revive
        // replaces the level and the checks below compare against them.
        EventManager.HitEvents.OnPlayerHit.Raise();
        var starts = _trace.Analytics.Count(a => a.Id == "Gameplay:Level:1:Start");
        var music = _sounds.MusicStarts;

        Manager.Revive();
        Tick();

        Assert.NotSame(old, Manager.currentLvl);
        // The stage number and the rig's path point must agree. If the new level began at stage 0
        // while the rig stood at point 2, a kill in stage 2 would not move the level on.
        Assert.Equal(2, Manager.currentLvl!.currentStageNum);
        Assert.Equal(2, scene.Rig.currPoint);
        Assert.Equal(stoodAt, scene.Rig.Transform.Position);
        Assert.Equal(facing, scene.Rig.Transform.Rotation);
        Assert.False(Manager.isLevelFailed);
        Assert.Equal(music, _sounds.MusicStarts);
        // The fresh copy reports its start again; the stage reached still moves on when cleared.
        Assert.Equal(starts + 1, _trace.Analytics.Count(a => a.Id == "Gameplay:Level:1:Start"));
        Hit(Manager.currentLvl.stages[2].characterStates[0]);
        // Stage 2 is the last one, so the rig still needs one leg to the finish point and then the
        // finish delay before the level counts as complete.
        TickSeconds(PlatformsMover.LegSeconds + PlatformsMover.FinishDelaySeconds + 0.1f);
        Assert.Contains("OnLevelComplete", _trace.ChannelNames);
    }

    [Fact]
    public void LoadLevel_MissingTemplate_PlaysTheNextEntryThatHasOne()
    {
        RegisterLevel(Runtime, nameof(LevelName.Fountain), HandPlacedLevel(1));
        RegisterLevel(Runtime, nameof(LevelName.Selfie), HandPlacedLevel(1));
        Scene(LevelName.BusStop, LevelName.Selfie, LevelName.KingThrone, LevelName.Fountain);

        using var log = Log.Capture();
        // 2 % 4 selects KingThrone, which has no template, so the search moves on to index 3,
        // Fountain. LoadedIndex gives the entry really played, and the error names both levels.
        UserPrefs.LevelsPlayed = 2;
        Manager.StartLevel();

        Assert.Equal(nameof(LevelName.Fountain), Manager.currentLvl!.Name);
        Assert.Equal(3, Manager.LoadedIndex);
        Assert.Contains(log.Errors, e => e.Contains("'KingThrone'", StringComparison.Ordinal) && e.Contains("'Fountain'", StringComparison.Ordinal));
        // 4 % 4 selects BusStop, also without a template, and the next entry is Selfie.
        UserPrefs.LevelsPlayed = 4;
        Manager.ReloadLevel();
        Assert.Equal(nameof(LevelName.Selfie), Manager.currentLvl!.Name);
    }

    [Fact]
    public void StartLevel_EmptyOrMissingSequence_PlaysEveryLevelTemplateInNameOrder()
    {
        // Fountain is registered first on purpose: BusStop coming up first then shows that names
        // decide the order, not registration.
        RegisterLevel(Runtime, nameof(LevelName.Fountain), HandPlacedLevel(1));
        RegisterLevel(Runtime, nameof(LevelName.BusStop), HandPlacedLevel(1));
        var scene = GameplayScene.Build(null);
        Tick();
        Runtime.Find(nameof(UiPannels.UI_ChapterSelection))!.Destroy();

        using var log = Log.Capture();
        Manager.StartLevel();
        Assert.Equal(nameof(LevelName.BusStop), Manager.currentLvl!.Name);
        Manager.LoadNextLevel();
        Assert.Equal(nameof(LevelName.Fountain), Manager.currentLvl!.Name);
        // Two loads fall back to the templates, but the sequence file is named in a single error.
        Assert.Single(log.Errors, e => e.Contains(LevelsData.FileName, StringComparison.Ordinal));
        Assert.NotNull(scene.GameManager);
    }

    [Fact]
    public void StartLevel_NoLevelAtAll_LogsAndKeepsRunning()
    {
        // No template is registered here, so the one entry in the sequence cannot be played and
        // there is nothing to fall back on.
        Scene(LevelName.BusStop);

        using var log = Log.Capture();
        Manager.StartLevel();
        Tick(10);

        Assert.Null(Manager.loadedLevel);
        Assert.NotEmpty(log.Errors);
        // Without a loaded level these handlers have nothing to act on; the test passes if neither
        // they nor the following frame throw.
        EventManager.Movement.MoveToNextStage.Raise();
        EventManager.HitEvents.OnPlayerHit.Raise();
        Tick();
    }
}

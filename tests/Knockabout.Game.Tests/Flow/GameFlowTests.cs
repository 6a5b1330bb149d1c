/*
 * Plays whole levels through the real game manager, rig and event channels, with small level files
 * registered under real level names. A test registers its levels, calls StartGame to get past the
 * chapter selection, then kills characters with Hit and ticks for as long as the rig's legs and
 * finish delay take. Progress is read from three places that must agree: the rig's position on the
 * path, the level's stage number and the recorded trace of channels and analytics. The cases cover
 * normal play, stages that die out of order, a finish reached too early, and failing or retrying a
 * level.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Characters;
using Knockabout.Game.Events;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Flow;

/// <summary>
/// The play loop end to end on the fake clock: the gameplay scene, real level templates built from
/// level files, deaths through the hit channel, the rig's travel, the HUD's banner and the next
/// level; an attacker that reaches the rig, the level-fail panel and the retry.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class GameFlowTests : GameTestBase
{
    /// <summary>
    /// One stage with three characters, of whom the first two can attack. The test reaches them by
    /// index, 0 for Runner and 1 for Slow, so their order here matters.
    /// </summary>
    private const string AttackerLevel = """
        {
          "sky": "Type3",
          "path": [ { "name": "Start", "position": [0,1.6,0], "action": "Stop", "stage": 0 }, { "name": "End", "position": [0,1.6,6], "action": "Finish" } ],
          "stages": [ { "characters": [
            { "name": "Runner", "template": "TestAttacker", "position": [0,0,8] },
            { "name": "Slow", "template": "TestAttacker", "position": [2,0,12] },
            { "name": "Sitter", "template": "TestCharacter", "position": [-2,0,4] } ] } ]
        }
        """;

    /// <summary>
    /// Set on the runtime in the constructor, so it also holds what is raised while the scene
    /// starts. Counts taken from it are totals for the whole test, not since the last check.
    /// </summary>
    private readonly TraceRecorder _trace = new();
    private readonly RecordingWeapon _weapon;

    public GameFlowTests()
    {
        // All of this comes before a scene is built: the level files refer to the character
        // templates by name, and the game opens its panels by name.
        Runtime.Trace = _trace;
        RegisterTestCharacter(Runtime);
        RegisterTestAttacker(Runtime);
        RegisterPanel(Runtime, UiPannels.UI_ChapterSelection);
        RegisterPanel(Runtime, UiPannels.UI_LevelFail);
        _weapon = Spawn<RecordingWeapon>();
    }

    private GameManager Manager => GameManager.Instance!;

    private Level Current => Manager.currentLvl!;

    private IEnumerable<string> DesignEvents => _trace.Analytics.Where(a => a.Kind == "design").Select(a => a.Id);

    private int Raises(string channel) => _trace.ChannelNames.Count(n => n == channel);

    /// <summary>The scene after the chapter selection has opened and closed, as the chapter panel does it.</summary>
    private GameplayScene StartGame(params LevelName[] sequence)
    {
        var scene = BuildScene(sequence);
        // The recorder is put in before the first tick and before a level starts, so that the
        // Enable of the first level load is already in its calls.
        scene.GameManager.weapon = _weapon;
        Tick();
        var chapters = Runtime.Find(nameof(UiPannels.UI_ChapterSelection));
        Assert.NotNull(chapters);
        // Opening the scene must not load a level by itself; that waits for StartLevel, which is
        // called once the panel is gone.
        Assert.Null(Manager.currentLvl);
        chapters.Destroy();
        Manager.StartLevel();
        Tick();
        return scene;
    }

    [Fact]
    public void AllDieThroughHits_RigMovesStageByStageToTheFinish_LevelCompletesAndTheNextLoads()
    {
        // Two characters in the first stage and one in the second, three kills in all, which at 10
        // each gives the 30 cash checked below.
        RegisterLevel(Runtime, nameof(LevelName.BusStop), HandPlacedLevel(2, 1));
        RegisterLevel(Runtime, nameof(LevelName.Fountain), HandPlacedLevel(1));
        var scene = StartGame(LevelName.BusStop, LevelName.Fountain);
        var hud = Hud(scene);
        var first = Current;
        Assert.Equal(nameof(LevelName.BusStop), first.Name);
        Assert.Equal(first.path[0].Position, scene.Rig.Transform.Position);

        // The loop runs over a copy, so it does not depend on the stage's list staying the same
        // while its characters die.
        foreach (var c in first.stages[0].characterStates.ToArray())
            Hit(c);
        // Two deaths but one raise: only the death that empties the stage asks the rig to move.
        Assert.Equal(1, Raises("Movement.MoveToNextStage"));
        Assert.True(scene.Rig.IsMoving);
        // Every travel wait adds 0.05 s to the length of a leg, so that rounding in the frame
        // times cannot leave the rig just short of its stop.
        TickSeconds(PlatformsMover.LegSeconds + 0.05f);
        Assert.False(scene.Rig.IsMoving);
        Assert.Equal(first.path[1].Position, scene.Rig.Transform.Position);
        Assert.DoesNotContain("Gameplay:Level:1:Complete", DesignEvents);

        Hit(first.stages[1].characterStates[0]);
        Assert.Equal(2, Raises("Movement.MoveToNextStage"));
        // A stage number equal to the number of stages means that none is left.
        Assert.Equal(2, first.currentStageNum);
        TickSeconds(PlatformsMover.LegSeconds + 0.05f);
        Assert.Equal(first.path[2].Position, scene.Rig.Transform.Position);
        // The rig already stands at the finish, but the level counts as complete only after the
        // finish delay that follows.
        Assert.DoesNotContain("OnLevelComplete", _trace.ChannelNames);

        TickSeconds(PlatformsMover.FinishDelaySeconds);
        Assert.Single(_trace.ChannelNames, n => n == "OnLevelComplete");
        Assert.NotNull(hud.BannerSequence);
        // The banner has started while the old level is still the current one; the swap comes
        // later, once the screen is covered.
        Assert.Same(first, Current);
        Assert.Equal(30, UserPrefs.totalCash);

        // The banner covers the screen and the next level loads under it.
        TickSeconds(0.8f);
        Assert.Equal(1, UserPrefs.LevelsPlayed);
        Assert.Equal(nameof(LevelName.Fountain), Current.Name);
        // The new level is current at once, and the check that the old one is destroyed comes a
        // tick later.
        Tick();
        Assert.True(first.IsDestroyed);
        Assert.Equal(Current.path[0].Position, scene.Rig.Transform.Position);
        Assert.False(scene.Rig.IsMoving);
        Assert.Equal(
            ["Gameplay:Level:1:Start", "Gameplay:Level:1:Complete", "Gameplay:Level:2:Start"],
            DesignEvents.Where(e => e.StartsWith("Gameplay:Level:", StringComparison.Ordinal)));
        Assert.Equal(
            ["Start:Levels:Episode1:Level1", "Complete:Levels:Episode1:Level1", "Start:Levels:Episode1:Level2"],
            _trace.Analytics.Where(a => a.Kind == "progression").Select(a => a.Id));
        // Still the two raises of the first level: neither finishing it nor loading the next one
        // asks for a move.
        Assert.Equal(2, Raises("Movement.MoveToNextStage"));
        // One Enable for each level loaded and no Disable between them, since completing a level
        // does not switch the weapon off.
        Assert.Equal(["Enable", "Enable"], _weapon.Calls);
    }

    [Fact]
    public void NextStageAlreadyDeadOnArrival_RigTravelsOnWithoutStopping()
    {
        RegisterLevel(Runtime, nameof(LevelName.BusStop), HandPlacedLevel(1, 1));
        var scene = StartGame(LevelName.BusStop);
        var level = Current;

        Hit(level.stages[0].characterStates[0]);
        // Killed while the rig is on its way: the move request is refused, the stop sees the stage clear.
        using (var log = Log.Capture())
        {
            Hit(level.stages[1].characterStates[0]);
            Assert.Contains("Already Moving", log.Warnings);
        }
        // Enough for two legs without a pause plus the finish delay. A rig that waited at the
        // second stop would still be there, as no death is left to send it on.
        TickSeconds(2 * PlatformsMover.LegSeconds + PlatformsMover.FinishDelaySeconds + 0.1f);

        Assert.Equal(level.path[2].Position, scene.Rig.Transform.Position);
        Assert.Single(_trace.ChannelNames, n => n == "OnLevelComplete");
        Assert.Contains("Gameplay:Level:1:Complete", DesignEvents);
    }

    /// <summary>A 1/1/2 level, its characters placed in the template or spawned when it loads.</summary>
    private static string OneOneTwo(bool spawned)
        => spawned ? HandPlacedLevel(1, 1, 2).Replace("{\"sky\"", "{\"isInstantiatedLevel\":true,\"sky\"", StringComparison.Ordinal) : HandPlacedLevel(1, 1, 2);

    private void WaitUntilSpawned()
    {
        // Gives up after 600 ticks, so a level that never finishes spawning fails the check below
        // instead of hanging the run. If the level is already spawned, no tick is spent.
        for (var i = 0; i < 600 && !Current.IsSpawned; i++)
            Tick();
        Assert.True(Current.IsSpawned);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LaterStageDiesFirst_RigAndStageNumberPassItTogether_OnlyTheLastDeathFinishes(bool spawned)
    {
        // Both ways of building the level have to behave alike, so the same play runs with
        // characters placed in the template and with characters spawned at load.
        RegisterLevel(Runtime, nameof(LevelName.BusStop), OneOneTwo(spawned));
        var scene = StartGame(LevelName.BusStop);
        WaitUntilSpawned();
        var level = Current;
        Assert.Equal(spawned, level.isInstantiatedLevel);

        // The second stage's character can be reached from the start and dies first.
        Hit(level.stages[1].characterStates[0]);
        // Emptying a later stage neither advances the stage number nor moves the rig, because
        // stage 0 still has a living character.
        Assert.Equal(0, level.currentStageNum);
        Assert.Equal(0, Raises("Movement.MoveToNextStage"));
        Hit(level.stages[0].characterStates[0]);
        // The way to the third stop is two legs; the third leg's worth of time would show a rig
        // that failed to halt there.
        TickSeconds(3 * PlatformsMover.LegSeconds);

        // The rig walks past the dead stage's stop to the third stage and the stage number says so.
        Assert.False(scene.Rig.IsMoving);
        Assert.Equal(level.path[2].Position, scene.Rig.Transform.Position);
        Assert.Equal(2, level.currentStageNum);

        Hit(level.stages[2].characterStates[0]);
        // One of the two characters in the last stage is still alive, so this long wait must
        // change nothing: no move, no new stage number and no completion.
        TickSeconds(2 * PlatformsMover.LegSeconds + PlatformsMover.FinishDelaySeconds);
        Assert.False(scene.Rig.IsMoving);
        Assert.Equal(level.path[2].Position, scene.Rig.Transform.Position);
        Assert.Equal(2, level.currentStageNum);
        Assert.DoesNotContain("OnLevelComplete", _trace.ChannelNames);

        Hit(level.stages[2].characterStates[1]);
        TickSeconds(PlatformsMover.LegSeconds + PlatformsMover.FinishDelaySeconds + 0.05f);
        // The number goes from 2 to 3, one past the last index, and the rig takes the final leg to
        // the finish.
        Assert.Equal(3, level.currentStageNum);
        Assert.Equal(level.path[3].Position, scene.Rig.Transform.Position);
        Assert.Single(_trace.ChannelNames, n => n == "OnLevelComplete");
    }

    /// <summary>Two stages but a Stop for the first only: nothing on the path holds the rig for the second.</summary>
    private const string StageWithoutStop = """
        {
          "sky": "Type1",
          "path": [ { "name": "Start", "position": [0,1.6,0], "action": "Stop", "stage": 0 }, { "name": "End", "position": [0,1.6,6], "action": "Finish" } ],
          "stages": [
            { "characters": [ { "name": "First", "template": "TestCharacter", "position": [0,0,3] } ] },
            { "characters": [ { "name": "Second", "template": "TestCharacter", "position": [0,0,9] } ] } ]
        }
        """;

    [Fact]
    public void FinishReachedWithAStageAlive_LevelCompletesOnlyOnceItDies()
    {
        RegisterLevel(Runtime, nameof(LevelName.BusStop), StageWithoutStop);
        var scene = StartGame(LevelName.BusStop);
        var level = Current;

        Hit(level.stages[0].characterStates[0]);
        // With no stop for the second stage, one leg takes the rig all the way to the finish. The
        // extra two seconds leave time for a completion that came too early to show.
        TickSeconds(PlatformsMover.LegSeconds + 2f);
        Assert.Equal(level.path[1].Position, scene.Rig.Transform.Position);
        // The rig has arrived, yet the stage number stays at 1 while the second stage has a living
        // character, and that holds the completion back.
        Assert.Equal(1, level.currentStageNum);
        Assert.DoesNotContain("OnLevelComplete", _trace.ChannelNames);

        Hit(level.stages[1].characterStates[0]);
        // No travel is left, so only the finish delay lies between the last death and the
        // completion.
        TickSeconds(PlatformsMover.FinishDelaySeconds + 0.05f);
        Assert.Single(_trace.ChannelNames, n => n == "OnLevelComplete");
        Assert.Equal(2, level.currentStageNum);
    }

    [Fact]
    public void AttackerReachesTheRig_LevelFailsOnce_OthersStop_RetryReloadsFromTheStart()
    {
        RegisterLevel(Runtime, nameof(LevelName.AttackLevel), AttackerLevel);
        var scene = StartGame(LevelName.AttackLevel);
        var level = Current;
        var runner = level.stages[0].characterStates[0];
        var slow = level.stages[0].characterStates[1];
        var slowStart = slow.Transform.Position;
        // Twice the walking time keeps this attacker on its way when the runner arrives, so that
        // the test can see it being stopped.
        slow.GetComponent<WalkingAttacker>()!.WalkSeconds = 2 * WalkingAttacker.DefaultWalkSeconds;

        // Both set off half a second after the load; the runner arrives first.
        TickSeconds(Level.StageActionsDelay + WalkingAttacker.DefaultWalkSeconds * 0.5f);
        // Halfway through the runner's walk both attackers are moving, but nothing has failed yet.
        Assert.Empty(Runtime.FindAll<PanelEvents>());
        Assert.NotEqual(slowStart, slow.Transform.Position);
        Assert.False(Manager.isLevelFailed);
        TickSeconds(WalkingAttacker.DefaultWalkSeconds * 0.5f + 0.05f);
        // Arriving means standing exactly at the rig's position, and reaching it is what raises
        // OnPlayerHit.
        Assert.Equal(scene.Rig.Transform.Position, runner.Transform.Position);

        Assert.True(Manager.isLevelFailed);
        Assert.Equal(["Enable", "Disable"], _weapon.Calls);
        var panel = Assert.Single(Runtime.FindAll<PanelEvents>());
        Assert.Equal(nameof(UiPannels.UI_LevelFail), panel.Name);
        Assert.Equal(1, Raises("HitEvents.OnPlayerHit"));
        // The other attacker stopped where it stood in the same raise.
        var stoodAt = slow.Transform.Position;
        // Unstopped, the slow attacker would still have half its walk ahead of it and would move
        // in this time.
        TickSeconds(0.5f);
        Assert.Equal(stoodAt, slow.Transform.Position);

        // A second hit after the failure must be ignored: no second panel and no second Disable.
        EventManager.HitEvents.OnPlayerHit.Raise();
        Assert.Single(Runtime.FindAll<PanelEvents>());
        Assert.Equal(["Enable", "Disable"], _weapon.Calls);

        // The level-fail panel's retry: it closes and the level loads again from its first stage.
        panel.SceneObject.Destroy();
        Manager.ReloadLevel();
        Tick();
        Assert.NotSame(level, Current);
        Assert.True(level.IsDestroyed);
        // The reload has to clear the failed flag as well as replace the level, because a hit is
        // ignored once the level has failed.
        Assert.False(Manager.isLevelFailed);
        Assert.Equal(0, Current.currentStageNum);
        Assert.Equal(Current.path[0].Position, scene.Rig.Transform.Position);
        Assert.Equal(["Enable", "Disable", "Enable"], _weapon.Calls);
        // The level number stays at 1 in both starts, as a retry does not count as a level played,
        // and no Complete stands between them.
        Assert.Equal(["Gameplay:Level:1:Start", "Gameplay:Level:1:Start"], DesignEvents.Where(e => e.StartsWith("Gameplay:Level:", StringComparison.Ordinal)));
        Assert.All(GameFixtures.Characters(Current), c => Assert.Equal(CharacterState.Active, c.currentState));
        // Index 1 is the slow attacker's place in the new level. Seeing it move shows that the
        // reload started the attack again, after the same delay as the first time.
        var fresh = Current.stages[0].characterStates[1];
        var freshStart = fresh.Transform.Position;
        TickSeconds(Level.StageActionsDelay + 0.2f);
        Assert.NotEqual(freshStart, fresh.Transform.Position);
    }

    [Fact]
    public void HudRetry_ReloadsTheLevelFromItsStart()
    {
        RegisterLevel(Runtime, nameof(LevelName.BusStop), HandPlacedLevel(1, 1));
        var scene = StartGame(LevelName.BusStop);
        var hud = Hud(scene);
        var level = Current;
        Hit(level.stages[0].characterStates[0]);
        // The rig is taken to the second stage first, so that going back to stage 0 and the first
        // point of the path is a real change.
        TickSeconds(PlatformsMover.LegSeconds + 0.05f);
        Assert.Equal(1, level.currentStageNum);

        hud.OnRetryClick();
        Tick();

        Assert.NotSame(level, Current);
        Assert.Equal(0, Current.currentStageNum);
        Assert.Equal(Current.path[0].Position, scene.Rig.Transform.Position);
        // Retrying leaves the count of levels played alone, so the same level is loaded again and
        // is reported as level 1.
        Assert.Equal(0, UserPrefs.LevelsPlayed);
        Assert.Equal(["Gameplay:Level:1:Start", "Gameplay:HUD:Retry:Click", "Gameplay:Level:1:Start"], DesignEvents.Where(e => e.StartsWith("Gameplay:", StringComparison.Ordinal)));
    }

    /// <summary>The scene's HUD, or a bare one with the pieces its banner moves when the scene has none yet.</summary>
    private UI_HudMain Hud(GameplayScene scene)
    {
        if (Runtime.FindFirst<UI_HudMain>() is { } existing)
            return existing;
        var root = SceneObject.CreateUI(nameof(UI_HudMain), scene.Canvas.Transform);
        // The root stays inactive while its parts are made and assigned, so that the HUD first
        // becomes active with all its fields set. Activating it sooner would let it start with
        // empty references.
        root.SetActive(false);
        var hud = root.AddComponent<UI_HudMain>();
        var label = SceneObject.CreateUI("lvlTxt", root.Transform);
        hud.lvlTxt = label.AddComponent<Text>();
        var banner = SceneObject.CreateUI("banner", root.Transform);
        hud.banner = banner.AddComponent<Image>();
        hud.bannerTxt = SceneObject.CreateUI("bannerTxt", banner.Transform).AddComponent<Text>();
        // The banner, and the overlay below, start hidden; they are shown when a level ends.
        banner.SetActive(false);
        var overlay = SceneObject.CreateUI("transOverlay", root.Transform);
        hud.transOverlay = overlay.AddComponent<Image>();
        overlay.SetActive(false);
        root.SetActive(true);
        return hud;
    }
}

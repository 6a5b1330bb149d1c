/*
 * Plays the shipped levels from chapter selection to completion or failure, and checks that
 * characters appear already posed. The constructor registers all content; tests then build a
 * gameplay scene, close the chapter selection to get a level, and drive it with hits and
 * fake-clock frames. Results are read from the manager's current level and from the trace, which
 * records channel names and analytics in order. Loops that wait on the game have a frame cap, so a
 * stuck game ends in a failed assertion.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;
using Knockabout.Game.Content;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Props;
using Knockabout.Game.Screens;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Flow;

/// <summary>
/// The play loop over what ships: the level files and sequence under data/, the character
/// templates, the chapter selection, the HUD and the level-fail panel, on the fake clock.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class ShippedGameFlowTests : GameTestBase
{
    /// <summary>A giant that sets off at the rig while a bystander watches.</summary>
    private const string GiantLevel = """
        {
          "sky": "Type2",
          "path": [ { "position": [0,1.6,0], "action": "Stop", "stage": 0 }, { "position": [0,1.6,6], "action": "Finish" } ],
          "stages": [ { "characters": [
            { "name": "Giant", "template": "Giant", "position": [0,0,7], "rotation": [0,180,0] },
            { "name": "Bystander", "template": "Man", "position": [3,0,5], "anim": "StandIdle" } ] } ]
        }
        """;

    private readonly TraceRecorder _trace = new();
    private readonly LevelCatalogue _catalogue;

    public ShippedGameFlowTests()
    {
        Runtime.Trace = _trace;
        // The content is registered before any scene is built, since levels and characters are
        // created from these templates. A test may register its own level afterwards, as the
        // giant's test does.
        _catalogue = GameContent.RegisterAll(Runtime, LevelCatalogue.DefaultContentFolder);
    }

    private GameManager Manager => GameManager.Instance!;

    /// <summary>
    /// The trailing colon in the prefix matters: it keeps "Gameplay:LevelFail:Show" out of the
    /// list. The query is lazy, so each use reads the trace as it stands then.
    /// </summary>
    private IEnumerable<string> LevelEvents => _trace.Analytics.Where(a => a.Id.StartsWith("Gameplay:Level:", StringComparison.Ordinal)).Select(a => a.Id);

    /// <summary>The gameplay scene with the chapter selection shown and then closed by its button.</summary>
    private GameplayScene OpenAndCloseChapters(LevelsData sequence)
    {
        var scene = GameplayScene.Build(sequence);
        Tick();
        var chapters = Runtime.FindFirst<UI_ChapterSelection>();
        Assert.NotNull(chapters);
        // No level exists while the chapter selection is open; closing it is what starts the first
        // one.
        Assert.Null(Manager.currentLvl);
        chapters._closeButton!.OnClick.Invoke();
        Tick(2);
        Assert.NotNull(Manager.currentLvl);
        return scene;
    }

    private void WaitUntilSpawned()
    {
        // Characters may arrive over several frames, so a level can be current before its stages
        // are complete.
        for (var i = 0; i < 600 && !Manager.currentLvl!.IsSpawned; i++)
            Tick();
        Assert.True(Manager.currentLvl!.IsSpawned);
    }

    [Fact]
    public void ShippedSequence_ChaptersClose_EveryStageDiesThroughHits_BannerLoadsTheNextLevel()
    {
        Assert.Empty(_catalogue.Errors);
        var sequence = _catalogue.Sequence!;
        var scene = OpenAndCloseChapters(sequence);
        WaitUntilSpawned();
        var first = Manager.currentLvl!;
        Assert.Equal(sequence.levels[0].ToString(), first.Name);
        Assert.Equal(first.path[0].Position, scene.Rig.Transform.Position);
        var stages = first.stages.Count;

        for (var s = 0; s < stages; s++)
        {
            Assert.Equal(s, first.currentStageNum);
            // ToArray takes a snapshot, so the loop holds even if a death changes the stage's
            // list.
            foreach (var c in first.stages[s].characterStates.ToArray())
            {
                // Templates may need different numbers of hits; ten is the limit, after which the
                // assertion below fails.
                for (var hits = 0; hits < 10 && c.currentState != CharacterState.Dead; hits++)
                {
                    Hit(c);
                    Tick();
                }
                Assert.Equal(CharacterState.Dead, c.currentState);
            }
            // Travel to the next stop, or to the Finish and the banner after it.
            for (var i = 0; i < 1200 && scene.Rig.IsMoving && !_trace.ChannelNames.Contains("OnLevelComplete"); i++)
                Tick();
        }

        // Each cleared stage raises one move, including the last, whose move leads to the Finish.
        Assert.Equal(stages, _trace.ChannelNames.Count(n => n == "Movement.MoveToNextStage"));
        Assert.Single(_trace.ChannelNames, n => n == "OnLevelComplete");
        TickSeconds(1f);
        Assert.Equal(1, UserPrefs.LevelsPlayed);
        Assert.NotSame(first, Manager.currentLvl);
        // The modulo covers a sequence with one level, where 1 % 1 = 0 means the same level comes
        // round again.
        Assert.Equal(sequence.levels[1 % sequence.levels.Length].ToString(), Manager.currentLvl!.Name);
        // Event numbers are one-based: with LevelsPlayed at 0 the first level reports as 1, and
        // the next as 2.
        Assert.Equal(["Gameplay:Level:1:Start", "Gameplay:Level:1:Complete", "Gameplay:Level:2:Start"], LevelEvents);
        // The label slides back in with the new number once the banner has gone.
        TickSeconds(2f);
        Assert.Equal("Level 2", Runtime.FindFirst<UI_HudMain>()!.lvlTxt!.Value);
    }

    private static void Kill(CharacterStates c)
    {
        // No frame runs between hits, unlike in the shipped-sequence test, so damage and death
        // must take effect within the raise itself.
        for (var hits = 0; hits < 10 && c.currentState != CharacterState.Dead; hits++)
            Hit(c);
        Assert.Equal(CharacterState.Dead, c.currentState);
    }

    [Fact]
    public void KingThrone_ThroneRoomCleared_ThenTheGuards_TheGiantCharges_NoFinishWhileItLives()
    {
        var scene = OpenAndCloseChapters(new LevelsData([LevelName.KingThrone]));
        WaitUntilSpawned();
        var level = Manager.currentLvl!;
        Assert.Equal(3, level.stages.Count);
        // Single also asserts that the giant is alone in the last stage, so killing it clears that
        // stage.
        var giant = level.stages[2].characterStates.Single();
        Assert.NotNull(giant.GetComponent<Attacker>());

        // The king and his advisor can be reached from the start: they die before the guards.
        foreach (var c in level.stages[1].characterStates.ToArray())
            Kill(c);
        foreach (var c in level.stages[0].characterStates.ToArray())
            Kill(c);
        for (var i = 0; i < 1200 && scene.Rig.IsMoving; i++)
            Tick();

        // The rig passes the dead hall and stops at the giant's door; the giant's stage is the one played.
        Assert.False(scene.Rig.IsMoving);
        var sideDoor = level.path.FindIndex(p => p.Name == "SideDoor");
        Assert.Equal(sideDoor, scene.Rig.currPoint);
        // Stage 1 was emptied while stage 0 was still current, so clearing stage 0 must move the
        // count from 0 straight to 2.
        Assert.Equal(2, level.currentStageNum);
        var from = Vector3.Distance(giant.Transform.Position, scene.Rig.Transform.Position);
        // The giant waits out the stage delay before it sets off. At 30% of its approach it must
        // be more than 0.5 units closer, yet not at the rig, which leaves time to kill it.
        TickSeconds(Level.StageActionsDelay + Attacker.ApproachSeconds * 0.3f);
        Assert.True(Vector3.Distance(giant.Transform.Position, scene.Rig.Transform.Position) < from - 0.5f, "the giant does not charge");
        Assert.DoesNotContain("OnLevelComplete", _trace.ChannelNames);

        Kill(giant);
        // Three legs plus the finish delay is the time allowed for the rest of the path after the
        // giant's door.
        TickSeconds(3 * PlatformsMover.LegSeconds + PlatformsMover.FinishDelaySeconds);
        Assert.Single(_trace.ChannelNames, n => n == "OnLevelComplete");
        Assert.DoesNotContain("HitEvents.OnPlayerHit", _trace.ChannelNames);
    }

    /// <summary>Where the character's animated pose puts its pelvis: its place in the body plus the pose's offset.</summary>
    private static Vector3 PosedPelvis(CharacterStates c)
    {
        var ragdoll = c.GetComponent<RagdollAnimator>()!;
        var pelvis = ragdoll.Layout!.Bones.First(b => b.Bone == BoneId.Pelvis);
        // The offset is added in the body's local space and then taken to world space, so the
        // result follows the character's own position and rotation.
        return ragdoll.Transform.TransformPoint(pelvis.Position + c.GetComponent<Animator>()!.Pose.PelvisOffset);
    }

    private static Vector3 StandingPelvis(CharacterStates c)
    {
        var ragdoll = c.GetComponent<RagdollAnimator>()!;
        // The same point without the pose offset: where the pelvis would be if the body stood. Its
        // height above the real pelvis bone shows how far a character sits down.
        return ragdoll.Transform.TransformPoint(ragdoll.Layout!.Bones.First(b => b.Bone == BoneId.Pelvis).Position);
    }

    private static void AssertPosed(CharacterStates c, LevelFile file)
    {
        // The record is matched by name, which works for characters that keep their authored
        // names. Without an authored animation the state check is skipped, but the pelvis check
        // still runs.
        var authored = file.Stages.SelectMany(s => s.Characters).First(r => r.Name == c.Name).Anim;
        if (authored is { } anim)
            Assert.Equal(anim.ToString(), c.GetComponent<Animator>()!.GetCurrentStateName());
        var pelvis = c.GetComponent<RagdollAnimator>()!.GetBone(BoneId.Pelvis)!.Transform.Position;
        // This compares the ragdoll's actual bone with the animated pose, so a right state name is
        // not enough if the body has not yet been moved into it.
        Assert.True(Vector3.Distance(PosedPelvis(c), pelvis) < 0.03f, $"{c.Name}'s pelvis is at {pelvis}, its pose puts it at {PosedPelvis(c)}");
    }

    /// <summary>Ticks until the level on screen is another one than <paramref name="before"/>: the frame that loaded it has run.</summary>
    private Level TickUntilLoaded(Level? before)
    {
        for (var i = 0; i < 600; i++)
        {
            Tick();
            // A null before accepts the first level to appear; otherwise a different instance is
            // needed, so a retry of the same level counts as a new load.
            if (Manager.currentLvl is { } now && now != before)
                return now;
        }
        Assert.Fail("no level was loaded");
        // Never reached, because Assert.Fail throws; the compiler still needs a return value.
        return null!;
    }

    [Theory]
    [InlineData(LevelName.BusStop, "Grandpa")]
    [InlineData(LevelName.BikeFlexing, "Rider")]
    public void FirstPictureOfTheLevel_OnLoadAndOnRetry_ShowsEveryCharacterInItsPose(LevelName name, string sitter)
    {
        var file = _catalogue.Levels.Single(l => l.Name == name.ToString());
        GameplayScene.Build(new LevelsData([name]));
        Tick();
        Level? shown = null;
        Runtime.FindFirst<UI_ChapterSelection>()!._closeButton!.OnClick.Invoke();

        // The first pass checks the initial load and the second the level brought by the retry
        // click. The click ending the second pass has nothing checked after it.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var level = shown = TickUntilLoaded(shown);
            foreach (var c in GameFixtures.Characters(level))
                AssertPosed(c, file);
            // The one who sits or rides is well below where a standing body has its pelvis.
            var seated = GameFixtures.Characters(level).Single(c => c.Name == sitter);
            Assert.True(StandingPelvis(seated).Y - seated.GetComponent<RagdollAnimator>()!.GetBone(BoneId.Pelvis)!.Transform.Position.Y > 0.15f);
            // The level plays for a second before the retry, so poses have time to move on from
            // their first frame.
            TickSeconds(1f);
            Runtime.FindFirst<UI_HudMain>()!.OnRetryClick();
        }
    }

    [Fact]
    public void SpawnedLevel_EachCharacterIsInItsPoseInTheFirstFrameItIsThere()
    {
        var file = _catalogue.Levels.Single(l => l.Name == nameof(LevelName.KingThrone));
        GameplayScene.Build(new LevelsData([LevelName.KingThrone]));
        Tick();
        Runtime.FindFirst<UI_ChapterSelection>()!._closeButton!.OnClick.Invoke();
        var level = TickUntilLoaded(null);
        var seen = new HashSet<CharacterStates>();
        // The loop ends once as many characters have been seen as the level file lists over all
        // its stages.
        for (var i = 0; i < 600 && seen.Count < file.Stages.Sum(s => s.Characters.Length); i++)
        {
            // HashSet.Add returns false for a character already seen, so each is checked once, in
            // the first frame it is found.
            foreach (var c in Runtime.FindAll<CharacterStates>().Where(seen.Add))
            {
                // A spawned character is named after its template; the record is found by place.
                var record = file.Stages.SelectMany(s => s.Characters).MinBy(r => Vector3.Distance(level.Transform.TransformPoint(r.Position), c.Transform.Position))!;
                if (record.Anim is { } anim)
                    Assert.Equal(anim.ToString(), c.GetComponent<Animator>()!.GetCurrentStateName());
                var pelvis = c.GetComponent<RagdollAnimator>()!.GetBone(BoneId.Pelvis)!.Transform.Position;
                Assert.True(Vector3.Distance(PosedPelvis(c), pelvis) < 0.03f, $"{record.Name}'s pelvis is at {pelvis}, its pose puts it at {PosedPelvis(c)}");
            }
            // The tick comes after the checks, so the very frame that loaded the level is looked
            // at too.
            Tick();
        }
        Assert.True(level.IsSpawned);
        var king = level.stages[1].characterStates[0];
        // A king on his throne has his pelvis more than 0.15 units below its standing height, so a
        // king still standing fails here.
        Assert.True(StandingPelvis(king).Y - king.GetComponent<RagdollAnimator>()!.GetBone(BoneId.Pelvis)!.Transform.Position.Y > 0.15f);
    }

    [Fact]
    public void GiantReachesTheRig_LevelFailPanelRunsItsTimelineAndRetries()
    {
        RegisterLevel(Runtime, nameof(LevelName.AttackLevel), GiantLevel);
        var scene = OpenAndCloseChapters(new LevelsData([LevelName.AttackLevel]));
        var level = Manager.currentLvl!;
        var giant = level.stages[0].characterStates[0];
        var start = giant.Transform.Position;

        TickSeconds(Level.StageActionsDelay + Attacker.ApproachSeconds * 0.5f);
        // The giant starts at Z 7 and the rig stands at Z 0, so approaching means a falling Z.
        Assert.True(giant.Transform.Position.Z < start.Z - 1f, $"the giant stands at {giant.Transform.Position}");
        Assert.False(Manager.isLevelFailed);
        // The second half of the approach plus 0.1 s carries the giant just past its arrival.
        TickSeconds(Attacker.ApproachSeconds * 0.5f + 0.1f);

        Assert.True(Manager.isLevelFailed);
        Assert.Single(_trace.ChannelNames, n => n == "HitEvents.OnPlayerHit");
        var panel = Runtime.FindFirst<UI_LevelFail>();
        Assert.NotNull(panel);
        Assert.Contains(_trace.Analytics, a => a.Id == "Gameplay:LevelFail:Show");
        // Failing alone does not replace the level; it stays until the panel retries.
        Assert.Same(level, Manager.currentLvl);

        // The panel retries by itself partway through its timeline.
        TickSeconds(UI_LevelFail.RetryAt + 0.1f);
        Assert.NotSame(level, Manager.currentLvl);
        Assert.False(Manager.isLevelFailed);
        Assert.Equal(0, UserPrefs.LevelsPlayed);
        Assert.Equal(Manager.currentLvl!.path[0].Position, scene.Rig.Transform.Position);
        // Two starts of level 1 with no Complete between them: a retry neither counts as played
        // nor moves the sequence on.
        Assert.Equal(["Gameplay:Level:1:Start", "Gameplay:Level:1:Start"], LevelEvents);
        // The panel outlives its own retry, so the rest of its timeline is run before checking
        // that it is gone and no longer counted as open.
        TickSeconds(UI_LevelFail.EndAt - UI_LevelFail.RetryAt + 0.5f);
        Assert.Null(Runtime.FindFirst<UI_LevelFail>());
        Assert.Equal(0, UIManager.Instance!.uiOpenCount);
    }
}

/*
 * Checks a Level on its own: how deaths clear stages, how its characters are placed or spawned
 * over several frames, and what it does with sky, attackers, analytics and bodies that fall off
 * the ground. SpawnLevel registers a JSON description as a template, spawns it and runs one frame.
 * Tests of the spawn routine skip that helper and tick by themselves, because they watch the
 * frames in between. Deaths come from Hit or a raised CharacterDeath event, and the results are
 * read from the level, the event channels and the trace.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;
using Knockabout.Game.Content;
using Knockabout.Game.Events;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Flow;

/// <summary>
/// Events, preferences and RenderSettings.Current are shared between tests, so the class joins the
/// collection whose tests do not run in parallel with each other.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelTests : GameTestBase
{
    private readonly TraceRecorder _trace = new();

    public LevelTests()
    {
        Runtime.Trace = _trace;
        RegisterTestCharacter(Runtime);
    }

    /// <summary>
    /// The tick gives the level its first frame, so what it does at its start is done when this
    /// returns. Preferences that the start reads, such as LevelsPlayed, must be set beforehand.
    /// </summary>
    private Level SpawnLevel(string json, LevelName name = LevelName.BusStop)
    {
        RegisterLevel(Runtime, name.ToString(), json);
        var level = Runtime.Templates.Spawn(name.ToString()).GetComponent<Level>()!;
        Tick();
        return level;
    }

    [Fact]
    public void UpdateStageStatus_StagesOf2_1_3_RaisesMoveOncePerStageAndEndsAtThree()
    {
        var level = SpawnLevel(HandPlacedLevel(2, 1, 3));
        var stageWhenRaised = new List<int>();
        EventManager.Movement.MoveToNextStage.Subscribe(() => stageWhenRaised.Add(level.currentStageNum));

        // The order matters, since a death outside the current stage does not advance it. With
        // stages of 2, 1 and 3, the raises come at the second, third and sixth hit.
        foreach (var c in GameFixtures.Characters(level).ToArray())
            Hit(c);

        // Raised before the stage number moves on: each raise still sees the stage just cleared.
        Assert.Equal([0, 1, 2], stageWhenRaised);
        Assert.Equal(3, level.currentStageNum);
    }

    [Fact]
    public void UpdateStageStatus_DeathInLaterStage_RaisesNothing()
    {
        var level = SpawnLevel(HandPlacedLevel(1, 1));

        // Stage 0 still has its character alive, so emptying stage 1 early must not move the rig.
        Hit(level.stages[1].characterStates[0]);

        Assert.DoesNotContain("Movement.MoveToNextStage", _trace.ChannelNames);
        Assert.Equal(0, level.currentStageNum);
    }

    [Fact]
    public void CheckIfStageClear_FrozenCharacter_KeepsStageUntilItDies()
    {
        var level = SpawnLevel(HandPlacedLevel(2));
        var (a, b) = (level.stages[0].characterStates[0], level.stages[0].characterStates[1]);
        b.SetCharacterState(CharacterState.Frozen);

        Hit(a);
        // A frozen character is not dead, so one dead and one frozen leave the stage open.
        Assert.False(level.CheckIfStageClear());
        Assert.DoesNotContain("Movement.MoveToNextStage", _trace.ChannelNames);

        // A shattering freeze kills without damage and raises the death itself.
        b.health = 0;
        b.SetCharacterState(CharacterState.Dead);
        EventManager.HitEvents.CharacterDeath.Raise(b.GetComponent<RagdollAnimator>()!);
        Assert.Single(_trace.ChannelNames, n => n == "Movement.MoveToNextStage");
    }

    // Two people on a small patch of ground; the rig looks on from behind.
    private const string LedgeLevel = """
        {
          "sky": "Type1",
          "path": [ { "position": [0, 1.6, -4], "action": "Stop", "stage": 0 }, { "position": [0, 1.6, 4], "action": "Finish" } ],
          "stages": [ { "characters": [
            { "name": "Thrown", "template": "Man", "position": [1.2, 0, 0] },
            { "name": "Floored", "template": "Woman", "position": [-1.2, 0, 0] } ] } ],
          "objects": [ { "name": "Ground", "shape": "Box", "size": [4, 1, 4], "position": [0, -0.5, 0], "tag": "Ground", "colliders": [ { "type": "Box", "size": [4, 1, 4] } ] } ]
        }
        """;

    [Fact]
    public void DeadBodyThrownOffTheGround_IsSwitchedOffOnceFarBelow_OneThatLandsStays()
    {
        // This level uses the game's own "Man" and "Woman" templates instead of the test
        // character, so they have to be registered first.
        GameContent.RegisterTemplates(Runtime);
        var level = SpawnLevel(LedgeLevel);
        var (thrown, floored) = (level.stages[0].characterStates[0], level.stages[0].characterStates[1]);
        Hit(thrown);
        Hit(floored);
        var ragdoll = thrown.GetComponent<RagdollAnimator>()!;
        ragdoll.SwitchToFalling();
        floored.GetComponent<RagdollAnimator>()!.SwitchToFalling();
        // The ground is 4 wide and centred on 0, so its edge is at x = 2. The body starts at x =
        // 1.2, and a sideways speed of 6 carries it over the edge.
        ragdoll.AddImpactToAll(new Vector3(6f, 2f, 0f), 0.05f, ForceMode.VelocityChange);

        var pelvis = ragdoll.GetBone(BoneId.Pelvis)!;
        // The limit of 600 frames ends the loop even if the body is never switched off; the
        // assertion after it then fails.
        for (var i = 0; i < 60 * 10 && thrown.SceneObject.ActiveSelf; i++)
        {
            Tick();
            // The body may overshoot the fall limit by at most 2 units before it is switched off.
            Assert.True(pelvis.Transform.Position.Y > -Level.FallLimit - 2f, $"still falling at {pelvis.Transform.Position}");
        }

        Assert.False(thrown.SceneObject.ActiveSelf);
        Assert.All(ragdoll.RigidBodies, b => Assert.False(b.SceneObject.ActiveInHierarchy));
        // The one that fell where it stood lies on the ground and stays; both still count as dead.
        Assert.True(floored.SceneObject.ActiveSelf);
        // The top of the ground is at y = 0 (centre -0.5, height 1), so a pelvis above -0.5 has
        // been held up by it.
        Assert.True(floored.GetComponent<RagdollAnimator>()!.GetBone(BoneId.Pelvis)!.Transform.Position.Y > -0.5f);
        Assert.True(level.CheckIfStageClear());
    }

    [Theory]
    [InlineData("Type1", "Day")]
    [InlineData("Type3", "Night")]
    [InlineData("Type5", "Storm")]
    public void Awake_ShowsTheSkyOfItsKind(string sky, string expected)
    {
        // Relies on the fixture's JSON containing "Type1"; for the Type1 case the replacement
        // changes nothing.
        SpawnLevel(HandPlacedLevel(1).Replace("\"Type1\"", $"\"{sky}\"", StringComparison.Ordinal));

        Assert.Equal(expected, RenderSettings.Current.Skybox?.Name);
    }

    [Fact]
    public void Awake_KindWithoutAMapping_LeavesNoSky()
    {
        // A sky is set beforehand so that the null below shows the level removing it, not one that
        // was never there.
        RenderSettings.Current.Skybox = GameSkies.Day();
        var table = new SkyboxData();
        table.skyboxDatas.Add(new SkyBoxMapping(SkyBoxType.Type2, GameSkies.Sunset()));
        Runtime.Templates.Register("Bare", parent =>
        {
            var o = new SceneObject("Bare", parent);
            // Kept inactive until kind and table are assigned, since the level picks its sky as it
            // wakes.
            o.SetActive(false);
            var level = o.AddComponent<Level>();
            level.skyboxType = SkyBoxType.Type4;
            level._skyboxData = table;
            o.SetActive(true);
            return o;
        });

        // No tick follows: the sky must already be settled when the spawn returns.
        Runtime.Templates.Spawn("Bare");

        Assert.Null(RenderSettings.Current.Skybox);
        Assert.Same(table.skyboxDatas[0].skyBoxMaterial, table.GetSkybox(SkyBoxType.Type2));
    }

    [Fact]
    public void Start_SendsLevelStartEventsWithLevelNumber()
    {
        // Four levels played means that the fifth is starting, hence the 5 in both events.
        UserPrefs.LevelsPlayed = 4;

        SpawnLevel(HandPlacedLevel(1));

        Assert.Equal(
            [("design", "Gameplay:Level:5:Start"), ("progression", "Start:Levels:Episode1:Level5")],
            _trace.Analytics.Select(a => (a.Kind, a.Id)));
    }

    [Fact]
    public void StartActions_SendsCurrentStageAttackersAtTheRigAfterHalfASecond_AndPlayerHitStopsThem()
    {
        var scene = BuildScene();
        scene.Rig.Transform.Position = new System.Numerics.Vector3(0, 1.6f, -5);
        var level = SpawnLevel(HandPlacedLevel(2, 1));
        // The first two attackers belong to stage 0 and the third to stage 1, so the third must be
        // neither sent nor stopped.
        var attackers = GameFixtures.Characters(level).Select(c => c.SceneObject.AddComponent<RecordingAttacker>()).ToArray();

        level.InvokeStageActions();
        TickSeconds(0.4f);
        Assert.Empty(attackers[0].Targets);
        // 0.4 + 0.2 = 0.6 s, just past the half second after which the attackers are sent.
        TickSeconds(0.2f);

        Assert.Equal([scene.Rig.Transform.Position], attackers[0].Targets);
        Assert.Single(attackers[1].Targets);
        Assert.Empty(attackers[2].Targets);

        EventManager.HitEvents.OnPlayerHit.Raise();
        Assert.Equal([1, 1, 0], attackers.Select(a => a.Stops));
    }

    /// <summary>
    /// The isInstantiatedLevel flag makes the level create its characters over several frames. A
    /// sets rotation, scale, health and a prop, while B names an object as its parent and so does
    /// not go under charactersParent.
    /// </summary>
    private const string SpawnedLevel = """
        {
          "sky": "Type2", "isInstantiatedLevel": true,
          "path": [ { "position": [0,1.6,0], "action": "Stop", "stage": 0 }, { "position": [0,1.6,8], "action": "Finish" } ],
          "stages": [
            { "characters": [
              { "name": "A", "template": "TestCharacter", "position": [1,0,3], "rotation": [0,90,0], "scale": [2,2,2], "anim": 48, "health": 3,
                "props": [ { "bone": "RightHand", "object": { "name": "Phone", "shape": "Box", "size": [0.1,0.2,0.02] }, "position": [0,0.1,0], "detachable": true } ] },
              { "name": "B", "template": "TestCharacter", "position": [-1,0,3], "parent": "Bench" } ] }
          ],
          "objects": [ { "name": "Bench", "shape": "Box", "size": [2,0.5,0.5], "position": [-1,0.25,3] } ]
        }
        """;

    [Fact]
    public void SpawnRoutine_TakesAFramePerCharacterAndThreePerProp_ThenStageHoldsThemAll()
    {
        RegisterLevel(Runtime, "Fountain", SpawnedLevel);
        var level = Runtime.Templates.Spawn("Fountain").GetComponent<Level>()!;
        var stage = level.stages[0];

        var frames = 0;
        while (!level.IsSpawned)
        {
            Tick();
            frames++;
        }

        // Two characters at one frame each plus one prop at three frames gives at least five.
        Assert.True(frames >= 2 + 3, $"spawned in {frames} frames");
        Assert.Equal(2, stage.characterStates.Count);
        var a = stage.characterStates[0];
        Assert.Equal(new System.Numerics.Vector3(1, 0, 3), a.Transform.Position);
        Assert.Equal(new System.Numerics.Vector3(2), a.Transform.LocalScale);
        Assert.Equal(3, a.health);
        Assert.Equal(3, a.totalHealth);
        Assert.Equal(nameof(Anims.StandIdle), a.GetComponent<Animator>()!.GetCurrentStateName());
        // The prop hangs two levels deep: the hand holds an object named "Prop", and the model
        // below it carries the offset from the JSON.
        var hand = a.GetComponent<Animator>()!.GetBoneTransform(Engine.Ragdoll.BoneId.RightHand)!;
        var holder = Assert.Single(hand.Children);
        Assert.Equal("Prop", holder.Name);
        Assert.Equal(new System.Numerics.Vector3(0, 0.1f, 0), Assert.Single(holder.Children).LocalPosition);
        Assert.Equal("Bench", stage.characterStates[1].Transform.Parent!.Name);
        Assert.Equal(level.charactersParent, a.Transform.Parent);
    }

    [Fact]
    public void SpawnedStage_KilledWhileItsListFills_MovesOnOnlyOnceItHoldsEveryCharacter()
    {
        // Inserts the flag at the start of the fixture's JSON. This needs the text to contain
        // {"sky" without spaces; otherwise the level would stay hand-placed.
        RegisterLevel(Runtime, "Fountain", HandPlacedLevel(2, 1).Replace("{\"sky\"", "{\"isInstantiatedLevel\":true,\"sky\"", StringComparison.Ordinal));
        var level = Runtime.Templates.Spawn("Fountain").GetComponent<Level>()!;
        var stage = level.stages[0];
        // Stops at the first frame with a listed character, while the second is still missing from
        // the stage's list.
        for (var i = 0; i < 60 && stage.characterStates.Count < 1; i++)
            Tick();
        var first = Assert.Single(stage.characterStates);

        // The only one listed so far dies: the stage still has a character to come.
        Hit(first);
        Assert.DoesNotContain("Movement.MoveToNextStage", _trace.ChannelNames);

        // The second dies before it is listed: the stage is cleared once it is.
        var second = Runtime.FindAll<CharacterStates>().Single(c => c != first && !level.stages[1].characterStates.Contains(c));
        Hit(second);
        Assert.DoesNotContain("Movement.MoveToNextStage", _trace.ChannelNames);
        // No further death happens from here on, so the move seen below must come from the level
        // checking the stage as the list is completed.
        while (!level.IsSpawned)
            Tick();

        Assert.Equal(2, stage.characterStates.Count);
        Assert.Single(_trace.ChannelNames, n => n == "Movement.MoveToNextStage");
        Assert.Equal(1, level.currentStageNum);
    }

    [Fact]
    public void Build_HandPlacedCharacters_AreInStagesWithHealthAndStopPointsLinkToStages()
    {
        // Two stages give two stop points followed by the finish, so the path has its finish at
        // index 2. Assert.Same demands that the stops refer to the level's own stage objects, not
        // to equal copies.
        var level = SpawnLevel(HandPlacedLevel(1, 2));

        Assert.Equal([1, 2], level.stages.Select(s => s.characterStates.Count));
        var stops = level.path.Select(p => p.GetComponent<PathAction>()).ToArray();
        Assert.Same(level.stages[0], stops[0]!.stage);
        Assert.Same(level.stages[1], stops[1]!.stage);
        Assert.Equal(PathActions.Finish, stops[2]!.action);
    }
}

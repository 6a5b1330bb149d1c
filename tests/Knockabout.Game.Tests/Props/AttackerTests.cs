/*
 * Runs giants through their approach and strike in simulated time. Giant spawns one from its
 * template, MoveToTarget starts the walk, and TickSeconds carries it to just before and just after
 * the moment of the strike. Results are read from the position, the animator state and the number
 * of events in the trace. The last test does the same through a whole level, where one giant's
 * strike has to stop the other.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Game.Characters;
using Knockabout.Game.Content;
using Knockabout.Game.Flow;
using Knockabout.Game.Props;
using Knockabout.Game.Screens;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Props;

[Collection(GameStateCollection.Name)]
public sealed class AttackerTests : GameTestBase
{
    private static readonly Vector3 s_rig = new(0, 1.6f, 0);
    private readonly TraceRecorder _trace = new();

    public AttackerTests()
    {
        // The recorder is in place before a giant exists, so its counts cover the whole test. The
        // templates must be registered before Giant can spawn one.
        Runtime.Trace = _trace;
        GameContent.RegisterTemplates(Runtime);
        Spawn<RecordingEmojis>();
    }

    /// <summary>
    /// Counts over all giants together, so with two of them a result of 1 means that only one has
    /// struck.
    /// </summary>
    private int Raises(string channel) => _trace.ChannelNames.Count(n => n == channel);

    /// <summary>
    /// With the default health of 1 a single Hit kills; a test that needs a survivor passes more.
    /// </summary>
    private Attacker Giant(Vector3 at, int health = 1)
    {
        var giant = Runtime.Templates.Spawn(CharacterTemplates.Giant);
        giant.Transform.Position = at;
        var states = giant.GetComponent<CharacterStates>()!;
        states.health = health;
        states.totalHealth = health;
        return giant.GetComponent<Attacker>()!;
    }

    private static string? State(Attacker a) => a.GetComponent<Animator>()!.GetCurrentStateName();

    /// <summary>
    /// The walk lasts equally long from any distance, so the giant at 30 moves much faster than the
    /// one at 3.
    /// </summary>
    [Theory]
    [InlineData(30f, Attacker.StrikeDistance)]
    [InlineData(3f, Attacker.StrikeDistance)]
    [InlineData(1f, 1f)] // already within reach: strikes from where it stands
    public void MoveToTarget_AnyDistance_WalksFacingTheRigAndStrikesAfterTenSeconds(float distance, float strikesFrom)
    {
        var giant = Giant(new Vector3(0, 0, distance));
        Tick();
        giant.MoveToTarget(s_rig);
        Tick();
        Assert.Equal(nameof(Anims.GiantWalk), State(giant));
        // The giant stands on +Z and the rig at the origin, so facing it means looking along -Z;
        // 0.999 allows under 3 degrees of error.
        Assert.True(Vector3.Dot(giant.Transform.Forward, -Vector3.UnitZ) > 0.999f);

        // Stops short of the strike; the 0.2 seconds that follow carry the time past it.
        TickSeconds(Attacker.ApproachSeconds - 0.15f);
        Assert.Equal(0, Raises("HitEvents.OnPlayerHit"));
        // The second condition serves the row that starts within reach, where the giant never
        // moves and Z equals strikesFrom throughout.
        Assert.True(giant.Transform.Position.Z > strikesFrom || distance == strikesFrom);

        TickSeconds(0.2f);
        // It stops in front of the rig, not on the camera's own spot.
        Assert.Equal(0f, Vector3.Distance(new Vector3(0, 0, strikesFrom), giant.Transform.Position), 4);
        Assert.Equal(1, Raises("HitEvents.OnPlayerHit"));
        Assert.True(giant._attacked);
        Assert.Equal(nameof(Anims.MeleeAttack), State(giant));
        // The hit is raised at once but the camera shake comes ShakeDelaySeconds later, so the
        // count is still 0 here.
        Assert.Equal(0, Raises("CameraEvents.ShakeCamera"));
        TickSeconds(Attacker.ShakeDelaySeconds);
        Assert.Equal(1, Raises("CameraEvents.ShakeCamera"));
    }

    [Fact]
    public void Attack_KilledAt9_9sOrFrozen_NeverStrikes()
    {
        var killed = Giant(new Vector3(0, 0, 20));
        var frozen = Giant(new Vector3(3, 0, 20));
        Tick();
        killed.MoveToTarget(s_rig);
        // Kept apart: the killed giant's falling body would strike one standing where it falls.
        frozen.MoveToTarget(s_rig + new Vector3(4, 0, 0));
        // Frozen after the walk has begun: the movement runs on to its end and only the strike is
        // withheld.
        frozen.state!.SetCharacterState(CharacterState.Frozen);
        // A tenth of a second before the strike is due, so death has to cancel a strike that is
        // already pending.
        TickSeconds(9.9f);
        Hit(killed.state!);
        var fellAt = killed.Transform.Position;

        TickSeconds(1.5f);

        Assert.Equal(CharacterState.Dead, killed.state!.currentState);
        // Allows for the body toppling, but not for the walk carrying on.
        Assert.True(Vector3.Distance(fellAt, killed.Transform.Position) < 1f);
        // The frozen one slid on to its place in front of the rig, but did not strike.
        Assert.Equal(Attacker.StrikeDistance, Vector3.Distance(new Vector3(4, 0, 0), frozen.Transform.Position), 3);
        Assert.Equal(0, Raises("HitEvents.OnPlayerHit"));
        Assert.False(frozen._attacked);
    }

    [Fact]
    public void MoveToTarget_NotInvokeable_WaitsForTheCallWithoutTarget()
    {
        var giant = Giant(new Vector3(0, 2, 10));
        giant.isInvokeable = false;
        Tick();
        giant.MoveToTarget(s_rig);
        TickSeconds(1f);
        // The target was passed, yet the giant has not moved: with isInvokeable false the call
        // only remembers it.
        Assert.Equal(new Vector3(0, 2, 10), giant.Transform.Position);

        // Gives no target, so the giant walks to the one kept from the earlier call. The call also
        // turns isInvokeable back on.
        giant.MoveToTarget();
        TickSeconds(Attacker.ApproachSeconds + 0.05f);
        Assert.True(giant.isInvokeable);
        // Y stays at the giant's own 2 although the rig is at 1.6: the approach keeps the walker's
        // height.
        Assert.Equal(0f, Vector3.Distance(new Vector3(0, 2, Attacker.StrikeDistance), giant.Transform.Position), 4);
        Assert.Equal(1, Raises("HitEvents.OnPlayerHit"));
    }

    [Fact]
    public void Walk_HitWithHealthToSpare_StopsForASecondThenWalksOnFromThere()
    {
        var giant = Giant(new Vector3(0, 0, 10), health: 3);
        Tick();
        giant.MoveToTarget(s_rig);
        TickSeconds(3f);
        Hit(giant.state!);
        var stoodAt = giant.Transform.Position;
        // Still inside the one-second stop; the next 0.3 seconds take it to 1.2, after which it
        // must be moving again.
        TickSeconds(0.9f);
        Assert.Equal(stoodAt, giant.Transform.Position);
        TickSeconds(0.3f);
        Assert.True(giant.Transform.Position.Z < stoodAt.Z);
        Assert.Equal(nameof(Anims.GiantWalk), State(giant));

        // Ten seconds of walking plus the second it stood.
        TickSeconds(Attacker.ApproachSeconds - 3f - 0.5f);
        // About 3 + 1.2 + 6.5 = 10.7 seconds have passed, short of the 11 needed. The next 0.6
        // bring it to 11.3.
        Assert.Equal(0, Raises("HitEvents.OnPlayerHit"));
        TickSeconds(0.6f);
        Assert.Equal(1, Raises("HitEvents.OnPlayerHit"));
    }

    private const string TwoGiants = """
        {"sky":"Type1",
         "path":[{"name":"Start","position":[0,1.6,0],"action":"Stop","stage":0},{"name":"End","position":[0,1.6,6],"action":"Finish"}],
         "stages":[{"characters":[
           {"name":"Near","template":"Giant","position":[0,0,8],"rotation":[0,180,0],"anim":"FightIdle","health":1},
           {"name":"Far","template":"Giant","position":[3,0,25],"rotation":[0,180,0],"anim":"FightIdle","health":1}]}]}
        """;

    [Fact]
    public void Level_FirstGiantStrikes_TheOtherStandsIdleAndTheLevelFails()
    {
        RegisterPanel(Runtime, UiPannels.UI_ChapterSelection);
        RegisterPanel(Runtime, UiPannels.UI_LevelFail);
        RegisterLevel(Runtime, nameof(LevelName.AttackLevel), TwoGiants);
        var scene = BuildScene(LevelName.AttackLevel);
        Tick();
        Runtime.Find(nameof(UiPannels.UI_ChapterSelection))!.Destroy();
        scene.GameManager.StartLevel();
        Tick();
        var level = scene.GameManager.currentLvl!;
        var near = level.stages[0].characterStates[0].GetComponent<Attacker>()!;
        var far = level.stages[0].characterStates[1].GetComponent<Attacker>()!;
        // Until the stage's actions run, a giant plays the animation named in the level file.
        Assert.Equal(nameof(Anims.FightIdle), State(near));

        TickSeconds(Level.StageActionsDelay + 0.1f);
        Assert.Equal(nameof(Anims.GiantWalk), State(far));
        // The far one set off late, as a designer callback would send it.
        Tweens.Kill(far.Transform);
        // Puts the far giant two seconds behind, so it has walked only about 8 seconds when the
        // near one strikes.
        TickSeconds(2f);
        far.MoveToTarget(scene.Rig.Transform.Position);
        TickSeconds(Attacker.ApproachSeconds - 2f);

        Assert.True(scene.GameManager.isLevelFailed);
        Assert.Equal(1, Raises("HitEvents.OnPlayerHit"));
        Assert.Equal(nameof(Anims.MeleeAttack), State(near));
        Assert.Equal(nameof(Anims.StandIdle), State(far));
        var stoodAt = far.Transform.Position;
        // Without the stop, the far giant would reach 11 seconds and strike; the unchanged
        // position and the count of 1 rule that out.
        TickSeconds(3f);
        Assert.Equal(stoodAt, far.Transform.Position);
        Assert.Equal(1, Raises("HitEvents.OnPlayerHit"));
        Assert.NotNull(Runtime.Find(nameof(UiPannels.UI_LevelFail)));
    }
}

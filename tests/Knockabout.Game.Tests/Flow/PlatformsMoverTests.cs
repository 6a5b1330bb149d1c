/*
 * Sends the rig along a six-point level and checks leg order, timing, height, facing, refused
 * moves and resets. Each test calls Load for a started level, then hits a stage's only character;
 * it has one health point, so that hit clears the stage and sets the rig off. Time passes only
 * through Tick and TickSeconds, so positions can be compared at chosen moments of a leg.
 */
using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Events;
using Knockabout.Game.Flow;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Flow;

[Collection(GameStateCollection.Name)]
public sealed class PlatformsMoverTests : GameTestBase
{
    /// <summary>Start, waypoint, Jump point, waypoint, the second stage's Stop, Finish.</summary>
    private const string JumpLevel = """
        {
          "sky": "Type1",
          "path": [
            { "name": "P0", "position": [0,1.6,0], "action": "Stop", "stage": 0 },
            { "name": "P1", "position": [0,1.6,3] },
            { "name": "P2", "position": [3,1.6,3], "action": "Jump" },
            { "name": "P3", "position": [3,2.6,7] },
            { "name": "P4", "position": [3,1.6,10], "action": "Stop", "stage": 1 },
            { "name": "P5", "position": [3,1.6,14], "action": "Finish" } ],
          "stages": [
            { "characters": [ { "template": "TestCharacter", "position": [0,0,2] } ] },
            { "characters": [ { "template": "TestCharacter", "position": [3,0,12] } ] } ]
        }
        """;

    private readonly TraceRecorder _trace = new();

    public PlatformsMoverTests()
    {
        // Trace, character and level must be in place before Load builds the scene. The level goes
        // in under the BikeStunt name because Load's sequence asks for that name.
        Runtime.Trace = _trace;
        RegisterTestCharacter(Runtime);
        RegisterLevel(Runtime, nameof(LevelName.BikeStunt), JumpLevel);
    }

    private (PlatformsMover Rig, Level Level) Load()
    {
        var scene = BuildScene(LevelName.BikeStunt);
        Tick();
        GameManager.Instance!.StartLevel();
        Tick();
        return (scene.Rig, GameManager.Instance.currentLvl!);
    }

    [Fact]
    public void FirstStageCleared_WalksWalksJumpsWalks_FourLegsInTwoPointEightSeconds_ThenStops()
    {
        var (rig, level) = Load();
        var heights = new List<float>();

        Hit(level.stages[0].characterStates[0]);
        var seen = new List<int>();
        var frames = 0;
        // The cap of 600 frames is ten seconds of game time, so a rig that never stops fails the
        // assertions below instead of hanging the run.
        while (rig.IsMoving && frames < 600)
        {
            Tick();
            // currPoint is the point being travelled to. It is noted only when it changes, so
            // frames reading 1, 1, 2, 2 give [1, 2].
            frames++;
            if (seen.Count == 0 || seen[^1] != rig.currPoint)
                seen.Add(rig.currPoint);
            if (rig.currPoint == 3)
                heights.Add(rig.Transform.Position.Y);
        }

        Assert.Equal([1, 2, 3, 4], seen);
        // The legs differ in length (3, 3, about 4.1 and about 3.2 units) yet each counts as one
        // LegSeconds. The 0.05 s tolerance is three frames either way.
        Assert.InRange(frames * FrameTime, 4 * PlatformsMover.LegSeconds - 0.05f, 4 * PlatformsMover.LegSeconds + 0.05f);
        Assert.Equal(level.path[4].Position, rig.Transform.Position);
        // The jumping leg rises above the straight line from P2 (1.6) to P3 (2.6).
        Assert.True(heights.Max() > 2.6f + 0.3f, $"highest point {heights.Max()}");
        // It faces the way it went, at its own height.
        var forward = Vector3.Transform(Vector3.UnitZ, rig.Transform.Rotation);
        // The last leg drops from height 2.6 to 1.6 over 3 units, so looking straight along it
        // would give a forward Y near -0.32. A Y near zero shows that the slope is left out of the
        // facing.
        Assert.True(forward.Z > 0.9f && MathF.Abs(forward.Y) < 1e-3f, $"forward {forward}");
        Assert.Single(_trace.ChannelNames, n => n == "Movement.MoveToNextStage");
    }

    [Fact]
    public void MoveWhileTravelling_LogsAlreadyMovingAndChangesNothing()
    {
        var (rig, level) = Load();
        Hit(level.stages[0].characterStates[0]);
        // Five frames leave the rig inside its first leg, so the raise below arrives during
        // travel.
        Tick(5);
        var point = rig.currPoint;

        using (var log = Log.Capture())
        {
            EventManager.Movement.MoveToNextStage.Raise();
            Assert.Equal(["Already Moving"], log.Warnings);
        }
        Assert.Equal(point, rig.currPoint);
        // Ending on point 4 rather than 5 shows the refused move was dropped, not queued until the
        // stop.
        TickSeconds(4 * PlatformsMover.LegSeconds);
        Assert.Equal(4, rig.currPoint);
        Assert.False(rig.IsMoving);
    }

    [Fact]
    public void AfterTheFinish_MovesAreRefusedUntilTheNextReset()
    {
        var (rig, level) = Load();
        Hit(level.stages[0].characterStates[0]);
        TickSeconds(4 * PlatformsMover.LegSeconds + 0.05f);
        Hit(level.stages[1].characterStates[0]);
        // Clearing the second stage starts the single leg from P4 to P5; OnLevelComplete follows
        // only after the finish delay, so both times are waited out.
        TickSeconds(PlatformsMover.LegSeconds + PlatformsMover.FinishDelaySeconds + 0.05f);
        Assert.Single(_trace.ChannelNames, n => n == "OnLevelComplete");
        Assert.Equal(5, rig.currPoint);

        using (var log = Log.Capture())
        {
            EventManager.Movement.MoveToNextStage.Raise();
            Assert.Equal(["Already Moving"], log.Warnings);
        }

        GameManager.Instance!.ReloadLevel();
        Assert.False(rig.IsMoving);
        // The level is read again from the manager after the reload. No frame runs between the
        // reload, the hit and the last check, so each must take effect within its own call.
        Hit(GameManager.Instance.currentLvl!.stages[0].characterStates[0]);
        Assert.True(rig.IsMoving);
    }

    [Fact]
    public void ResetDuringALeg_StopsAtOnceOnPointZeroFacingPointOne()
    {
        var (rig, level) = Load();
        Hit(level.stages[0].characterStates[0]);
        // One and a half legs put the rig halfway between P1 and P2.
        TickSeconds(PlatformsMover.LegSeconds * 1.5f);
        Assert.Equal(2, rig.currPoint);

        rig.ResetPath();
        var at = rig.Transform.Position;
        Tick(30);

        Assert.False(rig.IsMoving);
        Assert.Equal(0, rig.currPoint);
        Assert.Equal(level.path[0].Position, at);
        Assert.Equal(at, rig.Transform.Position);
        var forward = Vector3.Transform(Vector3.UnitZ, rig.Transform.Rotation);
        // P1 lies straight along +Z from P0, so facing it means a forward of exactly UnitZ.
        Assert.True(Vector3.Distance(forward, Vector3.UnitZ) < 1e-3f, $"forward {forward}");
    }
}

/*
 * Checks flight along waypoints and the copying of another object's position, first on objects
 * assembled in code and then on ones read from a level file. Point and Mover build the set-up, and
 * ticks of a fixed length turn speed and time into positions that can be worked out by hand. The
 * final test feeds the level reader faulty entries and checks where and why it rejects them.
 */
using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Content;
using Knockabout.Game.Flow;
using Knockabout.Game.Props;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Props;

[Collection(GameStateCollection.Name)]
public sealed class MultiTargetMoverTests : GameTestBase
{
    /// <summary>
    /// At speed 5 one frame covers 0.1 units, so the tolerance of 0.25 used below is worth two and
    /// a half frames.
    /// </summary>
    private const float Frame = 0.02f;

    private static Transform Point(Vector3 at)
    {
        var t = new SceneObject("Waypoint").Transform;
        t.Position = at;
        return t;
    }

    private static MultiTargetMover Mover(Vector3 start, float delay, params Vector3[] waypoints)
    {
        var obj = new SceneObject("Plane");
        obj.Transform.Position = start;
        // Kept inactive until the waypoints and the delay are set. Otherwise the mover could start
        // with an empty path, which ends its flight for good.
        obj.SetActive(false);
        var mover = obj.AddComponent<MultiTargetMover>();
        mover.targetPositions = waypoints.Select(Point).ToArray();
        mover.startDelay = delay;
        obj.SetActive(true);
        return mover;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, found {actual}");

    [Fact]
    public void Fly_Speed5WaypointsTenApart_ReachesEachInTwoSecondsTurningToTheNext()
    {
        // The speed is left at its default of 5, so each ten-unit leg takes two seconds.
        var mover = Mover(Vector3.Zero, 0f, new Vector3(0, 0, 10), new Vector3(10, 0, 10));
        Tick(1, Frame);

        TickSeconds(1f, Frame);
        Assert.Equal(5f, mover.Transform.Position.Z, 0.25f);
        Assert.Equal(0, mover.currentTargetIndex);
        Assert.True(Vector3.Dot(mover.Transform.Forward, Vector3.UnitZ) > 0.99f);

        TickSeconds(1f, Frame);
        Assert.Equal(10f, mover.Transform.Position.Z, 0.25f);
        Assert.Equal(1, mover.currentTargetIndex);

        TickSeconds(2f, Frame);
        AssertNear(new Vector3(10, 0, 10), mover.Transform.Position, 0.25f);
        // The last waypoint has been reached, so the index wraps round to the first.
        Assert.Equal(0, mover.currentTargetIndex);
        // Looser than the check on the first leg, because the next waypoint lies back along -X and
        // the turn towards it may have begun.
        Assert.True(Vector3.Dot(mover.Transform.Forward, Vector3.UnitX) > 0.9f);
    }

    [Fact]
    public void Fly_StartDelay_WaitsThenMoves()
    {
        var mover = Mover(Vector3.Zero, 1f, new Vector3(0, 0, 10));
        TickSeconds(0.9f, Frame);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        // Brings the time to 1.4 seconds, so about 0.4 of flight at speed 5, or some 2 units.
        TickSeconds(0.5f, Frame);
        Assert.True(mover.Transform.Position.Z > 1f);
    }

    [Fact]
    public void Fly_WaypointsOnItsOwnPosition_StaysPutAndCyclesTheIndexEveryFrame()
    {
        var at = new Vector3(1, 2, 3);
        // Each waypoint is at distance zero, so it counts as reached in every frame, and there is
        // no direction to turn to.
        var mover = Mover(at, 0f, at, at, at);
        Tick(2, Frame);
        var seen = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            seen.Add(mover.currentTargetIndex);
            Tick(1, Frame);
        }
        Assert.Equal(at, mover.Transform.Position);
        // A rotation worked out from a zero-length direction could become NaN; it has to stay as
        // it was.
        Assert.Equal(Quaternion.Identity, mover.Transform.Rotation);
        // Compares neighbouring samples, so any starting index will do: 0, 1, 2, 0 passes, and so
        // does 2, 0, 1, 2.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.Equal((p.First + 1) % 3, p.Second));
    }

    [Fact]
    public void Fly_NoWaypointsOrPathCleared_StopsForGood()
    {
        var empty = Mover(Vector3.One, 0f);
        var cleared = Mover(Vector3.Zero, 0f, new Vector3(0, 0, 10));
        TickSeconds(0.5f, Frame);
        cleared.followPath = false;
        // One frame for the mover to see the cleared flag and end its flight. Setting the flag
        // again afterwards does not restart it.
        Tick(1, Frame);
        var stoppedAt = cleared.Transform.Position;
        cleared.followPath = true;
        TickSeconds(1f, Frame);

        Assert.Equal(Vector3.One, empty.Transform.Position);
        Assert.Equal(stoppedAt, cleared.Transform.Position);
    }

    [Fact]
    public void ObjectFollow_CanFollow_CopiesThePositionNotTheRotation()
    {
        var target = Point(new Vector3(1, 2, 3));
        var follower = new SceneObject("Balloon").AddComponent<ObjectFollow>();
        var idle = new SceneObject("Idle").AddComponent<ObjectFollow>();
        follower.target = target;
        follower.canFollow = true;
        // Has a target but leaves canFollow at its default, so it must stay at the origin.
        idle.target = target;
        target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        Tick();
        target.Position = new Vector3(4, 5, 6);
        Tick();

        Assert.Equal(new Vector3(4, 5, 6), follower.Transform.Position);
        Assert.Equal(Quaternion.Identity, follower.Transform.Rotation);
        Assert.Equal(Vector3.Zero, idle.Transform.Position);
    }

    /// <summary>
    /// The plane sits under a parent, and the banner names it as its target from another branch of
    /// the tree.
    /// </summary>
    private const string MoverLevel = """
        {"sky":"Type1",
         "path":[{"name":"S","position":[0,1.6,0],"action":"Stop","stage":0},{"name":"F","position":[0,1.6,5],"action":"Finish"}],
         "stages":[{"characters":[{"template":"Man","position":[0,0,3]}]}],
         "objects":[
           {"name":"Sky","position":[0,0,0],"children":[
             {"name":"Plane","shape":"Box","size":[1,0.2,2],"position":[0,5,0],
              "mover":{"waypoints":[[0,5,10],[10,5,10]],"startDelay":0.5,"speed":10}}]},
           {"name":"Banner","shape":"Quad","size":[2,1,0],"follow":{"target":"Plane"}}]}
        """;

    [Fact]
    public void LevelFile_MoverAndFollower_FlyTheWaypointsInTheParentsSpace()
    {
        RegisterLevel(Runtime, nameof(LevelName.BasketBall), MoverLevel);
        var level = Runtime.Templates.Spawn(nameof(LevelName.BasketBall));
        // Moved after the spawn, yet the waypoints below are 100 further along X, so they travel
        // with the level and are not fixed world points.
        level.Transform.Position = new Vector3(100, 0, 0);
        var plane = level.Transform.FindDeep("Plane")!;
        var mover = plane.SceneObject.GetComponent<MultiTargetMover>()!;
        Assert.Equal([new Vector3(100, 5, 10), new Vector3(110, 5, 10)], mover.targetPositions.Select(t => t.Position));
        Assert.Equal(0.5f, mover.startDelay);
        Assert.Equal(10f, mover.speed);

        // After the delay of 0.5 seconds, half a second at speed 10 leaves the plane 5 units along
        // Z.
        TickSeconds(1f, Frame);
        AssertNear(new Vector3(100, 5, 5), plane.Position, 0.5f);
        // Exact equality means that the banner copied the position the plane reached in this same
        // frame.
        Assert.Equal(plane.Position, level.Transform.FindDeep("Banner")!.Position);
    }

    /// <summary>
    /// Each fragment replaces the banner's follow entry, which is why the paths point to
    /// objects[1]. In the last row a single waypoint leaves 0 as the only valid startIndex.
    /// </summary>
    [Theory]
    [InlineData("\"follow\":{\"target\":\"Nobody\"}", "$.objects[1].follow.target", "no object of the level is named 'Nobody'")]
    [InlineData("\"mover\":{\"waypoints\":[]}", "$.objects[1].mover.waypoints", "at least one waypoint")]
    [InlineData("\"mover\":{\"waypoints\":[[1,2]]}", "$.objects[1].mover.waypoints[0]", "three numbers")]
    [InlineData("\"mover\":{\"waypoints\":[[1,2,3]],\"startIndex\":1}", "$.objects[1].mover.startIndex", "does not exist")]
    public void LevelFile_BadMoverOrFollow_ReportsThePlaceAndReason(string field, string path, string reason)
    {
        // The search text must match MoverLevel exactly. Otherwise the level stays valid and the
        // check for a single error fails.
        var json = MoverLevel.Replace("\"follow\":{\"target\":\"Plane\"}", field);
        var result = LevelFileReader.Read("BasketBall.json", json);

        var error = Assert.Single(result.Errors);
        Assert.Equal(path, error.Place);
        Assert.Contains(reason, error.Reason);
    }
}

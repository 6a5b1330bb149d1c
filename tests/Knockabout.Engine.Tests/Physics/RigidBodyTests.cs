/*
 * Checks rigid body motion by building small scenes, stepping a runtime by hand and comparing
 * positions and speeds with values worked out beforehand. xUnit makes a new instance for each test
 * case, so the runtime is fresh every time and Dispose ends it afterwards. The PhysicsScene
 * helpers are not handed the runtime, yet what they build moves when it ticks, so it has to exist
 * before a test body starts. Some effects are read straight after the call and others only after a
 * tick, and that difference is part of what is tested.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Physics;

public sealed class RigidBodyTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void DroppedBox_OnGround_ComesToRestOnTopAndSleeps()
    {
        PhysicsScene.Ground();
        var box = PhysicsScene.Box(new Vector3(0, 3, 0), new Vector3(1, 1, 1));
        PhysicsScene.Run(_rt, 4f);
        // A unit box resting on ground whose top is at y = 0 has its centre at 0.5; the 0.05 on
        // either side allows for contact softness.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.Velocity.Length() < 0.05f);
        Assert.True(box.IsSleeping);
    }

    public static TheoryData<string, Vector3, Vector3, float> FastBodies => new()
    {
        // name, start, velocity, sphere radius
        { "down into the ground", new Vector3(0, 3, 0), new Vector3(0, -50, 0), 0.05f },
        { "through a thin wall", new Vector3(-3, 1, 0), new Vector3(50, 0, 0), 0.05f },
        { "diagonal into the wall", new Vector3(-3, 2, 0), new Vector3(45, -10, 5), 0.1f },
    };

    /// <summary>
    /// At a 0.02 s step, 50 units per second covers 1 unit a step, five times the wall's thickness
    /// of 0.2, so checking for overlap only at the end of a step could miss the wall.
    /// </summary>
    [Theory]
    [MemberData(nameof(FastBodies))]
    public void FastBody_At50UnitsPerSecond_DoesNotTunnel(string name, Vector3 start, Vector3 velocity, float radius)
    {
        PhysicsScene.Ground();
        PhysicsScene.Wall(new Vector3(0, 2, 0), new Vector3(0.2f, 4f, 4f));
        var ball = PhysicsScene.Sphere(start, radius);
        ball.Velocity = velocity;
        PhysicsScene.Run(_rt, 1.5f);
        var p = ball.Transform.Position;
        Assert.True(p.Y > -0.01f, $"{name}: fell through the ground to {p}");
        Assert.True(p.X < 0f, $"{name}: passed the wall to {p}");
        // The comparisons above ignore Z and would accept an infinite height, so finiteness is
        // checked separately.
        Assert.True(MathUtil.IsFinite(p));
    }

    /// <summary>
    /// Force and Impulse are divided by the mass, Force and Acceleration are multiplied by the
    /// step. The four speeds come to 0.1, 0.2, 5 and 10.
    /// </summary>
    public static TheoryData<ForceMode, float> ForceModes => new()
    {
        // Mass 2, value (10, 0, 0), one step of 0.02 s: the resulting speed.
        { ForceMode.Force, 10f / 2f * 0.02f },
        { ForceMode.Acceleration, 10f * 0.02f },
        { ForceMode.Impulse, 10f / 2f },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void AddForce_EachMode_ChangesSpeedAsDocumented(ForceMode mode, float expected)
    {
        var body = PhysicsScene.Box(new Vector3(0, 5, 0), Vector3.One, mass: 2f);
        body.UseGravity = false;
        body.AddForce(new Vector3(10, 0, 0), mode);
        _rt.Tick(0.02f);
        Assert.Equal(expected, body.Velocity.X, 3);
        // A second step with no new call must leave the speed alone: a force lasts for one step
        // and is not applied again.
        _rt.Tick(0.02f);
        Assert.Equal(expected, body.Velocity.X, 3);
    }

    [Fact]
    public void AddTorque_Impulse_SpinsAboutTheAxis()
    {
        var body = PhysicsScene.Sphere(new Vector3(0, 5, 0), radius: 0.5f);
        body.UseGravity = false;
        body.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
        // Read without a tick, because an impulse has to change the spin at once. An impulse of 1
        // over an inertia of 0.1 gives 10 radians per second.
        var w = body.AngularVelocity;
        // A solid sphere of mass 1 and radius 0.5 has inertia 0.1.
        Assert.Equal(10f, w.Y, 1);
        Assert.True(MathF.Abs(w.X) + MathF.Abs(w.Z) < 1e-3f);
    }

    [Fact]
    public void AddExplosionForce_PushesAwayWithFalloffAndIgnoresBodiesOutside()
    {
        var near = PhysicsScene.Sphere(new Vector3(2, 0, 0), radius: 0.5f, name: "Near");
        var far = PhysicsScene.Sphere(new Vector3(20, 0, 0), radius: 0.5f, name: "Far");
        foreach (var b in new[] { near, far })
        {
            b.UseGravity = false;
            // Falloff is linear in the distance to the sphere's surface: 100 × (1 − 1.5 / 10) =
            // 85. The far sphere's surface is 19.5 away, beyond the radius of 10, and must get
            // exactly nothing.
            b.AddExplosionForce(100f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        }
        // Closest point at x = 1.5: falloff 0.85, impulse 85 on mass 1.
        Assert.Equal(85f, near.Velocity.X, 1);
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void MoveTowards_FullPower_ArrivesInOneStepDespiteGravity()
    {
        var body = PhysicsScene.Sphere(new Vector3(0, 5, 0));
        // Reaching the target in one step takes about (25, 10, -15) units per second, whatever the
        // body had before. If this sideways speed survived, it would add 0.06 along X, six times
        // the tolerance.
        body.Velocity = new Vector3(3, 0, 0);
        var target = new Vector3(0.5f, 5.2f, -0.3f);
        body.MoveTowards(target, 1f);
        _rt.Tick(0.02f);
        Assert.True(Vector3.Distance(target, body.Position) < 0.01f, $"at {body.Position}");
    }

    [Fact]
    public void Kinematic_MovedByItsTransform_PushesADynamicBody()
    {
        PhysicsScene.Ground();
        // The pusher's front face starts at x = -0.7 and the box's near face at -0.5, so the first
        // 0.2 of travel is free.
        var pusher = PhysicsScene.Box(new Vector3(-1.2f, 0.5f, 0), Vector3.One, name: "Pusher");
        pusher.IsKinematic = true;
        var box = PhysicsScene.Box(new Vector3(0, 0.5f, 0), Vector3.One);
        for (var i = 0; i < 50; i++)
        {
            // Moving before the tick gives every step a shift of 0.04, or 2 units per second.
            // Fifty of them take the pusher from -1.2 to 0.8.
            pusher.Transform.Position += new Vector3(0.04f, 0, 0);
            _rt.Tick(0.02f);
        }
        Assert.InRange(pusher.Transform.Position.X, 0.79f, 0.81f);
        // The pusher's face ends at 1.3, so a box that was pushed all the way has its centre near
        // 1.8. One that was passed through would stay near 0.
        Assert.True(box.Transform.Position.X > 1.5f, $"box at {box.Transform.Position}");
    }

    [Fact]
    public void TransformMovedByCode_TeleportsTheBody()
    {
        var body = PhysicsScene.Sphere(new Vector3(0, 5, 0));
        body.UseGravity = false;
        // This tick lets body and transform agree first, so the next assignment is a change made
        // after the body wrote its pose.
        _rt.Tick(0.02f);
        body.Transform.Position = new Vector3(10, 1, 0);
        _rt.Tick(0.02f);
        Assert.True(Vector3.Distance(new Vector3(10, 1, 0), body.Position) < 1e-3f);
    }

    /// <summary>
    /// These strings are the switch labels in the test below. The last one is handled by the
    /// default branch, so a misspelt entry would run that case instead of failing.
    /// </summary>
    public static TheoryData<string> HierarchyMoves => new()
    {
        "its own transform",
        "its parent moves",
        "its grandparent turns",
        "its parent grows",
        "reparented under an object changed fewer times",
    };

    /// <summary>
    /// A body checks its transform's pose only when some transform up the chain changed since it
    /// wrote it: every kind of change up the chain must still teleport it, within the same frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(HierarchyMoves))]
    public void TransformMovedAnywhereUpTheChain_TeleportsTheBody(string move)
    {
        var grand = new SceneObject("Grand").Transform;
        var parent = new SceneObject("Parent").Transform;
        parent.SetParent(grand);
        // Many changes on the parent: its version is far ahead of a fresh object's.
        for (var i = 0; i < 40; i++)
            parent.LocalPosition = new Vector3(i * 0.01f, 0, 0);
        var body = PhysicsScene.Sphere(new Vector3(1, 5, 0));
        body.UseGravity = false;
        body.Transform.SetParent(parent);
        // The body must have recorded the chain's version before the move, otherwise there would
        // be no old value to compare with.
        _rt.Tick(0.02f);
        _rt.Tick(0.02f);

        var ball = body.Transform;
        switch (move)
        {
            case "its own transform":
                ball.Position = new Vector3(10, 1, 0);
                break;
            case "its parent moves":
                parent.Position += new Vector3(0, 0, 3);
                break;
            case "its grandparent turns":
                // The ball is at least 1 unit from the Y axis, so a turn of 1 radian moves it by 2
                // × sin(0.5), about 0.96, or more.
                grand.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
                break;
            case "its parent grows":
                parent.LocalScale = new Vector3(2f);
                break;
            default:
                var before = ball.HierarchyVersion;
                var fresh = new SceneObject("Fresh").Transform;
                fresh.Position = new Vector3(-4, 2, 0);
                // Keeping the local pose makes the ball jump in the world; with the world position
                // kept there would be nothing to teleport.
                ball.SetParent(fresh, worldPositionStays: false);
                // Changes on the new parent must not bring the chain back to the value the body recorded.
                while (ball.HierarchyVersion < before)
                    fresh.LocalPosition = fresh.LocalPosition;
                break;
        }
        var wanted = ball.Position;
        // Guards the test itself: until the next tick the body is still at its old place, and a
        // case that hardly moved the ball would pass without proving anything.
        Assert.True(Vector3.Distance(wanted, body.Position) > 0.5f, $"the move '{move}' should take the transform away from the body");
        _rt.Tick(0.02f);
        Assert.True(Vector3.Distance(wanted, body.Position) < 1e-3f, $"{move}: body at {body.Position}, transform at {wanted}");
    }

    [Fact]
    public void Deactivated_LeavesTheWorldAndComesBackWhereItWas()
    {
        PhysicsScene.Ground();
        var box = PhysicsScene.Box(new Vector3(0, 0.5f, 0), Vector3.One);
        box.SceneObject.SetActive(false);
        Assert.False(box.IsInWorld);
        // The ground also lies on this ray, 5 units down, but the mask takes only the Default
        // layer, so it must not count as a hit.
        Assert.False(_rt.GetSystem<PhysicsSystem>().Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), 10f, 1 << Layers.Default, out _));
        box.SceneObject.SetActive(true);
        Assert.True(box.IsInWorld);
        PhysicsScene.Run(_rt, 1f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }
}

/*
 * Builds each prop from a JSON snippet, calls Interact on it directly with a direction vector, and
 * checks what the hit did. SpawnLevel wraps the snippet in a minimal level and Prop fetches the
 * component by object name. The outcome is read from transforms, rigid bodies and the recorded
 * sounds. Time passes only through the tick calls, so a velocity read straight after Interact is
 * the bare result of the hit, before gravity or collisions change it.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;
using Knockabout.Game.Flow;
using Knockabout.Game.Props;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Props;

/// <summary>The six prop kinds as level files declare them: built by the level builder, then hit.</summary>
[Collection(GameStateCollection.Name)]
public sealed class InteractableTests : GameTestBase
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the list of sounds starts with
    /// none from another test.
    /// </summary>
    private readonly RecordingSounds _sounds;

    public InteractableTests() => _sounds = Spawn<RecordingSounds>();

    /// <summary>Spawns a one-stage level whose scenery is <paramref name="objects"/> (JSON list items) and runs a frame.</summary>
    private SceneObject SpawnLevel(string objects)
    {
        // The snippet goes into the objects list as it is, so several props must be separated by
        // commas. The path's first point stops at stage 0, which is the single stage declared
        // here.
        var json = "{\"sky\":\"Type1\",\"path\":[{\"position\":[0,1.6,-6],\"action\":\"Stop\",\"stage\":0},{\"position\":[0,1.6,6],\"action\":\"Finish\"}],"
            + "\"stages\":[{\"characters\":[{\"template\":\"" + TestCharacter + "\",\"position\":[40,0,40]}]}],\"objects\":[" + objects + "]}";
        // A stage has a character; this one stands well away from the props.
        RegisterTestCharacter(Runtime);
        RegisterLevel(Runtime, nameof(LevelName.BusStop), json);
        var level = Runtime.Templates.Spawn(nameof(LevelName.BusStop));
        // Gives the new components a frame before a test touches them.
        Tick();
        return level;
    }

    /// <summary>
    /// Throws with the type and name, so a misspelt object or a wrong kind is reported here and not
    /// as a null reference later in the test.
    /// </summary>
    private static T Prop<T>(SceneObject level, string name) where T : class
        => level.Transform.FindDeep(name)?.SceneObject.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    /// <summary>
    /// Keeps the order of play and any repeats, so comparing with a list also checks how often a
    /// sound was played.
    /// </summary>
    private ClipType[] Sounds => _sounds.OneShots.Select(s => s.Type).ToArray();

    [Fact]
    public void Breakable_HitTwice_BreaksIntoMovingPiecesAndSoundsOnce()
    {
        var level = SpawnLevel("""
            { "name": "Vase", "shape": "Box", "size": [0.4, 0.6, 0.4], "position": [0, 1, 0], "color": "#AA3300",
              "colliders": [ { "type": "Box", "size": [0.4, 0.6, 0.4] } ],
              "interactable": { "kind": "Breakable", "split": [2, 3, 1], "audioClip": "GlassShatter", "disable": ["Flower"] },
              "children": [ { "name": "Flower", "shape": "Sphere", "radius": 0.1, "position": [0, 0.4, 0] } ] }
            """);
        var vase = Prop<Breakable>(level, "Vase");
        // The split of [2, 3, 1] gives 2 x 3 x 1 = 6 pieces. They exist from the start and stay
        // inactive until the break.
        Assert.Equal(6, vase.parts.Count);
        Assert.All(vase.parts, p => Assert.False(p.ActiveSelf));

        vase.Interact(Vector3.UnitX);
        // Comes in the same frame as the first hit, so the guard against breaking twice cannot
        // depend on a frame having passed.
        vase.Interact(Vector3.UnitX);
        Tick(3);

        Assert.Equal([ClipType.GlassShatter], Sounds);
        // The whole vase is switched off by its parts and not as an object, while the child listed
        // under "disable" is deactivated below.
        Assert.False(vase.fullBody!.Enabled);
        Assert.False(vase.mainCollider!.Enabled);
        Assert.False(vase.partsToDisable.Single().ActiveSelf);
        Assert.All(vase.parts, p =>
        {
            // Checked in the hierarchy because a piece that is active itself would still be
            // missing under an inactive parent.
            Assert.True(p.ActiveInHierarchy);
            var body = p.GetComponent<RigidBody>()!;
            Assert.True(body.IsInWorld);
            Assert.True(body.Velocity.Length() > 1f, $"{p.Name} moves at {body.Velocity}");
            // Catches a spin of NaN or infinity, which a comparison of speeds alone would not
            // reveal.
            Assert.True(float.IsFinite(body.AngularVelocity.Length()));
        });
        // Thrown backwards along the vase's forward axis (+Z); neighbouring pieces knock each
        // other sideways as they burst, so it holds for the pieces together, not for each one.
        var meanZ = vase.parts.Average(p => p.GetComponent<RigidBody>()!.Velocity.Z);
        Assert.True(meanZ < -1f, $"pieces move at {meanZ} along Z on average");
    }

    [Fact]
    public void Breakable_WithDestroyDelay_IsRemovedThatLongAfterTheBreak()
    {
        var level = SpawnLevel("""
            { "name": "Lamp", "shape": "Sphere", "radius": 0.2, "position": [0, 3, 0], "colliders": [ { "type": "Sphere", "radius": 0.2 } ],
              "interactable": { "kind": "Breakable", "destroyDelay": 2,
                "pieces": [ { "name": "Shard", "shape": "Cone", "radius": 0.1, "height": 0.2 }, { "name": "Cap", "shape": "Cylinder", "radius": 0.1, "height": 0.05 } ] } }
            """);
        var lamp = Prop<Breakable>(level, "Lamp");
        // Pieces listed in the file take the place of a split, and parts keeps them in file order.
        Assert.Equal(["Shard", "Cap"], lamp.parts.Select(p => p.Name));

        // Far longer than the two-second destroyDelay, so a delay counted from the spawn and not
        // from the break would already have removed the lamp.
        TickSeconds(5f);
        lamp.Interact(Vector3.Zero);
        // 1.9 seconds is just inside the delay; the next 0.2 bring it to 2.1, just past it.
        TickSeconds(1.9f);
        Assert.False(lamp.SceneObject.IsDestroyed);
        TickSeconds(0.2f);
        Assert.True(lamp.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Movable_HitThreeTimes_MovesOnceToItsPoseAndSoundsEachTime()
    {
        var level = SpawnLevel("""
            { "name": "Sign", "shape": "Box", "size": [0.6, 0.6, 0.05], "position": [0, 2, 0], "colliders": [ { "type": "Box", "size": [0.6, 0.6, 0.05] } ],
              "body": { "kinematic": true }, "interactable": { "kind": "Movable", "position": [1, 1.5, 0], "rotation": [0, 0, 40], "time": 0.4 } }
            """);
        var sign = Prop<MoveableObject>(level, "Sign");

        // The move takes 0.4 seconds. The three hits land at 0, at 0.2 while the sign is moving,
        // and at 0.5 when it has arrived.
        sign.Interact(Vector3.UnitZ);
        TickSeconds(0.2f);
        sign.Interact(Vector3.UnitZ);
        TickSeconds(0.3f);
        sign.Interact(Vector3.UnitZ);
        TickSeconds(0.5f);

        Assert.Equal([ClipType.GroundHit, ClipType.GroundHit, ClipType.GroundHit], Sounds);
        // The flag is spent by the first hit and blocks only further moves; the sound above played
        // for all three.
        Assert.False(sign._canInteract);
        // The file's position is a target in local space, not an offset: from (0, 2, 0) the sign
        // ends at (1, 1.5, 0), not at (1, 3.5, 0).
        Assert.True(Vector3.Distance(new Vector3(1, 1.5f, 0), sign.Transform.LocalPosition) < 1e-3f, $"{sign.Transform.LocalPosition}");
        // A quaternion and its negative describe the same rotation, so a dot product near -1 is as
        // good as one near 1.
        Assert.True(Quaternion.Dot(MathUtil.FromEulerDegrees(new Vector3(0, 0, 40)), sign.Transform.LocalRotation) is > 0.9999f or < -0.9999f);
    }

    [Fact]
    public void Heavy_Hits_TiltEachTimeAndComeBackToRestEvenWhenQuick()
    {
        var level = SpawnLevel("""
            { "name": "Bench", "shape": "Box", "size": [1.8, 0.45, 0.5], "position": [0, 0.225, 2], "rotation": [0, 30, 0],
              "colliders": [ { "type": "Box", "size": [1.8, 0.45, 0.5] } ], "interactable": { "kind": "Heavy", "tiltAngle": [-15, 30, 0] } }
            """);
        var bench = Prop<HeavyObject>(level, "Bench");
        // Taken before the first hit, as the pose that every return must match.
        var rest = bench.Transform.LocalRotation;
        // tiltAngle is a full rotation and not an addition to the current one, which is why it
        // repeats the bench's own 30 degrees of yaw.
        var tilt = MathUtil.FromEulerDegrees(new Vector3(-15, 30, 0));

        // Each pass lets the tilt and the return finish, so the second shows that the bench can be
        // hit again and again.
        for (var hit = 0; hit < 2; hit++)
        {
            bench.Interact(Vector3.One);
            TickSeconds(HeavyObject.TiltSeconds);
            Assert.True(MathF.Abs(Quaternion.Dot(tilt, bench.Transform.LocalRotation)) > 0.9999f);
            TickSeconds(HeavyObject.ReturnSeconds + 0.05f);
            Assert.True(MathF.Abs(Quaternion.Dot(rest, bench.Transform.LocalRotation)) > 0.9999f);
        }
        Assert.Equal([ClipType.PunchSound, ClipType.PunchSound], Sounds);

        // Two quick hits, the second mid-tilt: it still comes back to the same rest.
        bench.Interact(Vector3.One);
        // The bench is now partly tilted. If a hit took the current rotation as its rest, the
        // second one would leave the bench leaning.
        TickSeconds(0.1f);
        bench.Interact(Vector3.One);
        TickSeconds(HeavyObject.TiltSeconds + HeavyObject.ReturnSeconds + 0.05f);
        Assert.True(MathF.Abs(Quaternion.Dot(rest, bench.Transform.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void Light_HitFromTwiceTheDistance_FliesTwiceAsFast()
    {
        var level = SpawnLevel("""
            { "name": "Near", "shape": "Cylinder", "radius": 0.25, "height": 0.8, "position": [-3, 0.4, 0], "colliders": [ { "type": "Mesh" } ], "interactable": { "kind": "Light", "hitForce": 3 } },
            { "name": "Far", "shape": "Cylinder", "radius": 0.25, "height": 0.8, "position": [3, 0.4, 0], "colliders": [ { "type": "Mesh" } ], "interactable": { "kind": "Light", "hitForce": 3 } }
            """);
        var near = Prop<LightObject>(level, "Near");
        var far = Prop<LightObject>(level, "Far");
        // The file declares no body; the hit itself adds one.
        Assert.Null(near.GetComponent<RigidBody>());

        // The length of the direction counts and is not normalised away. With a hitForce of 3 the
        // near prop leaves at (0, 0.6, 3) and the far one, given twice the vector, at (0, 1.2, 6).
        var direction = new Vector3(0, 0.2f, 1);
        near.Interact(direction);
        far.Interact(direction * 2);

        var slow = near.GetComponent<RigidBody>()!.Velocity;
        var fast = far.GetComponent<RigidBody>()!.Velocity;
        Assert.True(near.GetComponent<MeshCollider>()!.Convex);
        Assert.True(Vector3.Distance(direction * 3f, slow) < 1e-3f, $"{slow}");
        Assert.True(Vector3.Distance(slow * 2, fast) < 1e-3f, $"{fast} against {slow}");
        Assert.Equal([ClipType.GroundHit, ClipType.GroundHit], Sounds);
        Assert.IsAssignableFrom<IPickable>(near);
    }

    [Fact]
    public void Bicycle_HitTwice_ShedsItsChildrenOnceWhereTheyWereAndIsPushedAgain()
    {
        var level = SpawnLevel("""
            { "name": "Bike", "shape": "Box", "size": [1.4, 0.1, 0.1], "position": [0, 0.6, 2], "rotation": [0, 90, 0],
              "colliders": [ { "type": "Box", "size": [1.4, 0.1, 0.1] } ], "interactable": { "kind": "Bicycle", "hitForce": 2 },
              "children": [
                { "name": "FrontWheel", "shape": "Cylinder", "radius": 0.3, "height": 0.05, "position": [0.6, -0.3, 0], "rotation": [90, 0, 0], "colliders": [ { "type": "Sphere", "radius": 0.3 } ] },
                { "name": "Basket", "shape": "Box", "size": [0.3, 0.2, 0.3], "position": [0.7, 0.2, 0] } ] }
            """);
        var bike = Prop<BicycleObject>(level, "Bike");
        var wheel = level.Transform.FindDeep("FrontWheel")!;
        // The world position before the hit, for comparison once the wheel has a new parent.
        var wheelAt = wheel.Position;

        bike.Interact(Vector3.Zero);
        var body = bike.GetComponent<RigidBody>()!;
        // A zero direction still lifts it: an upward impulse of 10 on a body of mass 1.
        Assert.True(Vector3.Distance(new Vector3(0, 10, 0), body.Velocity) < 1e-3f, $"{body.Velocity}");
        // The children move up to the level object but keep their world positions; carrying over
        // their local ones would make the wheel jump.
        Assert.Equal(0, bike.Transform.ChildCount);
        Assert.Equal(level.Transform, wheel.Parent);
        Assert.True(Vector3.Distance(wheelAt, wheel.Position) < 1e-4f);
        // The wheel's collider has to belong to the wheel's own body. Left attached to the
        // bicycle's, it would go on moving as part of it.
        Assert.NotSame(body, wheel.SceneObject.GetComponent<Collider>()!.AttachedRigidBody);
        Assert.NotNull(wheel.SceneObject.GetComponent<RigidBody>());

        Tick(30);
        // Attached after the shedding, so it reveals whether a second hit sheds again. It stays a
        // child, though the hit still plays its sound.
        var later = new SceneObject("AddedLater", bike.Transform);
        bike.Interact(Vector3.UnitX);
        Assert.Equal(later.Transform, bike.Transform.GetChild(0));
        Assert.Equal([ClipType.PunchSound, ClipType.PunchSound], Sounds);
        // After the 30 frames the wheel has dropped, so its body is a moving one and not
        // kinematic.
        Assert.True(wheel.Position.Y < wheelAt.Y, "the shed wheel falls");
    }

    [Fact]
    public void Shark_ZeroDirection_IsLiftedByTheUpwardImpulse()
    {
        var level = SpawnLevel("""
            { "name": "Shark", "shape": "Capsule", "radius": 0.3, "height": 1.6, "position": [0, 1, 3], "colliders": [ { "type": "Capsule", "radius": 0.3, "height": 1.6 } ],
              "body": { "mass": 2 }, "interactable": { "kind": "Shark", "hitForce": 4 } }
            """);
        var shark = Prop<SharkObject>(level, "Shark");

        shark.Interact(Vector3.Zero);

        // The hitForce of 4 scales a zero direction and adds nothing. What remains is the upward
        // impulse of 10 on a mass of 2, which gives a speed of 5.
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), shark.GetComponent<RigidBody>()!.Velocity) < 1e-3f);
        Assert.Equal([ClipType.PunchSound], Sounds);
        Assert.IsAssignableFrom<IPickable>(shark);
    }
}

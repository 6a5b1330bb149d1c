/*
 * Checks how ForceHandler answers the force events: it makes the ragdoll fall, sends one warning
 * haptic, pushes the bones and later switches the animation controller off. The constructor
 * installs a recording haptics backend, the vibration manager, the ragdoll template and a floor,
 * but no ForceHandler, so each test decides how many are listening. A test spawns its handlers,
 * gets a settled body from Character, raises an event and reads velocities or positions after some
 * simulated time. Where the random lift matters, Runtime.Random is seeded just before use.
 */
using System.Numerics;
using Knockabout.Engine.Haptics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;
using Knockabout.Game.Effects;
using Knockabout.Game.Events;
using Knockabout.Game.Tests.Weapons;
using static Knockabout.Game.Tests.Weapons.WeaponFixtures;

namespace Knockabout.Game.Tests.Characters;

[Collection(GameStateCollection.Name)]
public sealed class ForceHandlerTests : GameTestBase
{
    private readonly RecordingHapticsBackend _haptics = new();

    public ForceHandlerTests()
    {
        Runtime.GetSystem<HapticsSystem>().Backend = _haptics;
        Spawn<VibrationManager>();
        RegisterRagdollCharacter(Runtime);
        BuildFloor();
    }

    private RagdollAnimator Character()
    {
        var c = Runtime.Templates.Spawn(RagdollCharacter).GetComponent<RagdollAnimator>()!;
        TickSeconds(0.3f);
        return c;
    }

    /// <summary>
    /// The result is the unit direction from pusher to bone times amount, plus amount × lift
    /// upwards. In the last row that is -4 down and 2 up, so -2. With both at one point there is no
    /// direction and only the lift remains: 5 × 0.5 = 2.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 0.5f, 0f, 2.5f)]
    [InlineData(0f, 0f, 5f, 1f, 0f, 5f)]
    [InlineData(3f, 0f, 10f, 0.75f, 10f, 7.5f)]
    [InlineData(0f, -2f, 4f, 0.5f, 0f, -2f)]
    public void PushVelocity_AwayFromPusherWithLift(float dx, float dy, float amount, float lift, float vx, float vy)
    {
        // The pusher sits at the origin; the bone at (dx, dy, 0), or on it for (0, 0).
        var v = ForceHandler.PushVelocity(new Vector3(dx, dy, 0), Vector3.Zero, amount, lift);
        Assert.Equal(new Vector3(vx, vy, 0), v, new Vector3Near(1e-4f));
    }

    [Fact]
    public void ApplyForce_ThrowsTheBodyAwayAndUp_ThenControllerGoesOffAfterFourSeconds()
    {
        var handler = Spawn<ForceHandler>();
        handler.forceAmount = 10f;
        var ragdoll = Character();
        var pusher = new SceneObject("Pusher").Transform;
        pusher.Position = new Vector3(0, 1.2f, -3f);
        var pelvis = ragdoll.GetBone(BoneId.Pelvis)!.Body;
        var start = pelvis.Position;

        EventManager.ForceEvents.ApplyForce.Raise(ragdoll.GetBone(BoneId.Chest)!, pusher);
        Assert.True(ragdoll.IsFalling);
        Assert.Equal([HapticKind.Warning], _haptics.Kinds);
        TickSeconds(0.5f);

        // The pusher stands at z = -3, so away from it is towards positive Z.
        Assert.True(pelvis.Position.Z > start.Z + 1f, $"{start} → {pelvis.Position}");
        Assert.True(pelvis.Position.Y > start.Y + 0.3f, $"{start} → {pelvis.Position}");
        Assert.True(ragdoll.AnimationController!.Enabled);
        // Together with the 0.5 s above this makes 4.1 s, just past the four-second switch-off.
        TickSeconds(3.6f);
        Assert.False(ragdoll.AnimationController.Enabled);
    }

    [Theory]
    [InlineData(12f, false)]
    [InlineData(500f, true)]
    public void Push_TooStrongForTheBody_IsScaledDownToTheSpeedLimit(float amount, bool limited)
    {
        var handler = Spawn<ForceHandler>();
        var ragdoll = Character();
        var chest = ragdoll.GetBone(BoneId.Chest)!;
        var mass = ragdoll.RigidBodies.Sum(b => b.Mass);
        // A pusher on the bone pushes straight up with a lift of r × amount; every bone once, the chest once more.
        Runtime.Random = new Rng(3);
        // A second generator with the same seed foretells the handler's lift. This holds only
        // while the lift is the first number drawn from Runtime.Random once the event is raised.
        var lift = new Rng(3).Range(ForceHandler.LiftMin, ForceHandler.LiftMax);
        // Summed impulse over total mass gives the speed of the whole body. With a lift of 0.5, an
        // amount of 12, 11 bones and 60 kg it would be 0.5 × 12 × 12 / 60 = 1.2 m/s.
        var unlimited = lift * amount * (ragdoll.RigidBodies.Count + 1) / mass;

        EventManager.ForceEvents.ApplyCustomForce.Raise(chest, chest.Transform, amount);
        TickSeconds(0.45f);

        // Gravity's share taken off, the speed the push gave the body as a whole.
        var seconds = 27 * FrameTime;
        // Momentum over mass is the velocity of the centre of mass, which forces between the
        // joined bones do not change. Subtracting gravity × time gives back what the fall took
        // away.
        var speed = (ragdoll.RigidBodies.Aggregate(Vector3.Zero, (sum, b) => sum + b.Velocity * b.Mass) / mass - Physics.Gravity * seconds).Y;
        var expected = limited ? handler.maxPushSpeed : unlimited;
        // Guards the test data: > binds tighter than ==, so this fails if a row no longer lies on
        // the side of the limit that it claims.
        Assert.True(limited == unlimited > handler.maxPushSpeed, $"{unlimited} m/s unlimited");
        Assert.InRange(speed, expected * 0.85f, expected * 1.05f);
    }

    [Fact]
    public void ApplyCustomForce_ZeroAmount_FallsAndHapticsButMovesNothing()
    {
        Spawn<ForceHandler>();
        var ragdoll = Character();
        var chest = ragdoll.GetBone(BoneId.Chest)!;
        var before = chest.Body.Velocity;

        EventManager.ForceEvents.ApplyCustomForce.Raise(chest, chest.Transform, 0f);

        Assert.True(ragdoll.IsFalling);
        Assert.Equal([HapticKind.Warning], _haptics.Kinds);
        // No frame has run since the event, so gravity cannot have changed the velocity and any
        // difference would come from the push.
        Assert.Equal(before, chest.Body.Velocity);
        TickSeconds(4.05f);
        Assert.False(ragdoll.AnimationController!.Enabled);
    }

    [Fact]
    public void ApplyForce_NoHandler_NothingHappens()
    {
        var ragdoll = Character();
        EventManager.ForceEvents.ApplyForce.Raise(ragdoll.GetBone(BoneId.Chest)!, ragdoll.Transform);
        Assert.False(ragdoll.IsFalling);
        Assert.Empty(_haptics.Kinds);
    }

    [Fact]
    public void ApplyForce_TwoHandlers_PushesAddUp()
    {
        var speeds = new List<float>();
        foreach (var handlers in new[] { 1, 2 })
        {
            var list = Enumerable.Range(0, handlers).Select(_ => Spawn<ForceHandler>()).ToList();
            list.ForEach(h => h.forceAmount = 6f);
            // The same seed in both rounds gives the same draws up to the event, which leaves the
            // number of handlers as the main difference.
            Runtime.Random = new Rng(7);
            var ragdoll = Character();
            var pusher = new SceneObject("Pusher").Transform;
            pusher.Position = ragdoll.GetBone(BoneId.Chest)!.Transform.Position - new Vector3(0, 0, 2);
            EventManager.ForceEvents.ApplyForce.Raise(ragdoll.GetBone(BoneId.Chest)!, pusher);
            TickSeconds(0.1f);
            speeds.Add(ragdoll.GetBone(BoneId.Pelvis)!.Body.Velocity.Z);
            // The handlers and the body must be gone before the next round, or an old handler
            // would answer that round's event and add its own push.
            list.ForEach(h => h.SceneObject.Destroy());
            ragdoll.SceneObject.Destroy();
            Tick();
        }
        Assert.True(speeds[1] > speeds[0] * 1.5f, string.Join(", ", speeds));
    }
}

/*
 * Checks which enter callbacks the fixed step delivers, how often, and to which objects. The tests
 * put a Recorder on one or both sides of a contact, run the world for a few seconds and then
 * inspect the lists it filled. They cover resting contact, compound bodies, triggers, sleeping
 * bodies, objects destroyed during a callback, and colliders on child objects.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>Contact and trigger callbacks delivered by the fixed step.</summary>
public sealed class PhysicsSystemTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public void Dispose() => _rt.Dispose();

    private sealed class Recorder : Behaviour
    {
        public List<Collision> Collisions { get; } = new();
        public List<Collider> Triggers { get; } = new();
        /// <summary>
        /// Lets a test react from within the callback; it runs after the collision is stored, so
        /// the record survives whatever the reaction destroys.
        /// </summary>
        public Action<Collision>? OnCollision { get; set; }

        protected internal override void OnCollisionEnter(Collision collision)
        {
            Assert.True(Runtime.Clock.InFixedStep, "collisions arrive inside the fixed step");
            Collisions.Add(collision);
            OnCollision?.Invoke(collision);
        }

        protected internal override void OnTriggerEnter(Collider other) => Triggers.Add(other);
    }

    [Fact]
    public void DroppedBox_RestingOnGround_EntersOnceWithUpwardNormalAndSpeed()
    {
        var ground = PhysicsScene.Ground();
        var groundRecorder = ground.SceneObject.AddComponent<Recorder>();
        // The unit box has its lower face 1.5 above the ground, so it lands with clear speed.
        var box = PhysicsScene.Box(new Vector3(0, 2, 0), Vector3.One);
        var recorder = box.SceneObject.AddComponent<Recorder>();
        PhysicsScene.Run(_rt, 3f);

        // The box lies on the ground for much of the run, yet only the first touch may be
        // reported.
        var c = Assert.Single(recorder.Collisions);
        Assert.Same(ground, c.Other);
        Assert.Equal(TestLayers.Ground, c.OtherLayer);
        Assert.Equal("Ground", c.OtherObject.Tag);
        Assert.NotEmpty(c.Contacts);
        // Normals point towards the object that receives the callback: up for the box here, down
        // for the ground below.
        Assert.All(c.Contacts, p => Assert.True(p.Normal.Y > 0.9f, $"normal {p.Normal}"));
        Assert.All(c.Contacts, p => Assert.InRange(p.Point.Y, -0.05f, 0.05f));
        // Negative Y because the velocity is that of the receiver relative to the other side, and
        // the box was falling.
        Assert.True(c.RelativeVelocity.Y < -3f, $"relative velocity {c.RelativeVelocity}");

        var g = Assert.Single(groundRecorder.Collisions);
        Assert.Same(box.GetComponent<Collider>(), g.Other);
        Assert.All(g.Contacts, p => Assert.True(p.Normal.Y < -0.9f));
    }

    [Fact]
    public void CompoundBody_TwoCollidersTouching_EntersOncePerTouch()
    {
        PhysicsScene.Ground();
        var box = PhysicsScene.Box(new Vector3(0, 0.6f, 0), new Vector3(1, 0.2f, 1));
        var second = box.SceneObject.AddComponent<BoxCollider>();
        second.Size = new Vector3(0.2f, 0.2f, 0.2f);
        // Spans x 0.7 to 0.9, clear of the main box that ends at 0.5, with its lower face at the
        // same height, so both colliders meet the ground together.
        second.Center = new Vector3(0.8f, 0f, 0f);
        var recorder = box.SceneObject.AddComponent<Recorder>();
        PhysicsScene.Run(_rt, 2f);
        Assert.Single(recorder.Collisions);

        // Lift it clear and drop it again: a second touch.
        box.Position = new Vector3(0, 3, 0);
        // The second fall then starts from rest at the new height.
        box.Velocity = Vector3.Zero;
        PhysicsScene.Run(_rt, 2f);
        Assert.Equal(2, recorder.Collisions.Count);
    }

    [Fact]
    public void Trigger_BodyPassingThrough_EntersOnceOnBothSidesAndDoesNotPush()
    {
        // The gate fills y 4.75 to 5.25, so a ball that ends below 3 has gone right through it.
        var gate = PhysicsScene.Wall(new Vector3(0, 5, 0), new Vector3(2, 0.5f, 2));
        gate.IsTrigger = true;
        var gateRecorder = gate.SceneObject.AddComponent<Recorder>();
        var ball = PhysicsScene.Sphere(new Vector3(0, 7, 0));
        var recorder = ball.SceneObject.AddComponent<Recorder>();
        PhysicsScene.Run(_rt, 1.5f);

        Assert.Same(gate, Assert.Single(recorder.Triggers));
        Assert.Same(ball.GetComponent<Collider>(), Assert.Single(gateRecorder.Triggers));
        Assert.Empty(recorder.Collisions);
        Assert.True(ball.Transform.Position.Y < 3f, "a trigger does not stop the body");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Trigger_SwitchedAfterTheWorldStepped_PassesOrStopsTheBody(bool becomesTrigger)
    {
        // The world steps first with no trigger (or one), then the gate changes: the step must
        // follow the change, whatever it skipped while there were no triggers.
        var gate = PhysicsScene.Wall(new Vector3(0, 5, 0), new Vector3(2, 0.5f, 2));
        // Starts in the opposite state, and the ten steps that follow let the world work with it
        // before the switch.
        gate.IsTrigger = !becomesTrigger;
        var gateRecorder = gate.SceneObject.AddComponent<Recorder>();
        PhysicsScene.Run(_rt, 0.2f);
        gate.IsTrigger = becomesTrigger;
        // Added only after the switch, so the ball never meets the gate in its old state.
        var ball = PhysicsScene.Sphere(new Vector3(0, 7, 0));
        var recorder = ball.SceneObject.AddComponent<Recorder>();
        PhysicsScene.Run(_rt, 1.5f);

        if (becomesTrigger)
        {
            Assert.Same(gate, Assert.Single(recorder.Triggers));
            Assert.Same(ball.GetComponent<Collider>(), Assert.Single(gateRecorder.Triggers));
            Assert.True(ball.Transform.Position.Y < 3f, "a trigger does not stop the body");
        }
        else
        {
            Assert.Empty(recorder.Triggers);
            Assert.Same(gate, Assert.Single(recorder.Collisions).Other);
            // A ball held by the gate rests with its centre at about 5.5: the top face at 5.25
            // plus the radius of 0.25.
            Assert.True(ball.Transform.Position.Y > 5f, "a solid gate holds the body");
        }
    }

    [Fact]
    public void Trigger_BodyAsleepInside_DoesNotEnterAgain()
    {
        PhysicsScene.Ground();
        var zone = PhysicsScene.Wall(new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3));
        zone.IsTrigger = true;
        // Starts inside the zone, which must still count as entering it.
        var box = PhysicsScene.Box(new Vector3(0, 0.6f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var recorder = box.SceneObject.AddComponent<Recorder>();
        PhysicsScene.Run(_rt, 5f);
        // Without this check the single entry below would say nothing about sleeping bodies.
        Assert.True(box.IsSleeping);
        Assert.Single(recorder.Triggers);
    }

    [Fact]
    public void CollisionCallback_DestroyingTheOtherBody_IsSafeAndStopsItsDelivery()
    {
        PhysicsScene.Ground();
        var a = PhysicsScene.Sphere(new Vector3(0, 1, 0), name: "A");
        // With radii of 0.25 the balls start 0.1 apart, A below B, so B comes down on A once A is
        // stopped by the ground.
        var b = PhysicsScene.Sphere(new Vector3(0, 1.6f, 0), name: "B");
        var ra = a.SceneObject.AddComponent<Recorder>();
        ra.OnCollision = c =>
        {
            // A also touches the ground, which has to stay.
            if (c.OtherObject.Name == "B")
                c.OtherObject.Destroy();
        };
        PhysicsScene.Run(_rt, 2f);
        Assert.True(b.SceneObject.IsDestroyed);
        Assert.Contains(ra.Collisions, c => c.OtherObject.Name == "B");
        // Removing a body in the middle of delivery must not leave NaN or infinity in the position
        // of the one that remains.
        Assert.True(MathUtil.IsFinite(a.Transform.Position));
    }

    [Fact]
    public void ChildCollider_JoinsTheParentBodyAndReportsToBothObjects()
    {
        PhysicsScene.Ground();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(0, 2, 0);
        // The parent has a body but no collider, so its only shape is the child's sphere.
        var body = parent.AddComponent<RigidBody>();
        var child = new SceneObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        child.AddComponent<SphereCollider>().Radius = 0.25f;
        var parentRecorder = parent.AddComponent<Recorder>();
        var childRecorder = child.AddComponent<Recorder>();
        PhysicsScene.Run(_rt, 3f);
        Assert.Same(body, child.GetComponent<Collider>()!.AttachedRigidBody);
        Assert.Single(parentRecorder.Collisions);
        Assert.Single(childRecorder.Collisions);
        // The sphere is the only shape, so its centre rests one radius, 0.25, above the ground
        // however the parent tilts.
        Assert.InRange(child.Transform.Position.Y, 0.2f, 0.3f);
    }
}

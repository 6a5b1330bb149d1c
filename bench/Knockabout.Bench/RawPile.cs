/*
 * Builds a pile of ragdolls and props directly in a Jitter2 world and steps it behind IPileScene,
 * so it can be timed against another pile. The constructor fills the world in a fixed order
 * (ground, ragdolls, props) and lists the moving bodies in _bodies, whose index also selects a
 * body's entry in _ccd and its slot in exported state. Step first updates continuous collision
 * from the current speeds, then advances the world. Pose copying and tree refreshing go through
 * PileBodies, which relies on both piles listing the same bodies in the same order.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Knockabout.Bench;

/// <summary>
/// The same pile built straight on Jitter2 with the engine's step settings: the same bodies,
/// shapes, masses, damping, friction, sleep thresholds, joints, limits and servos (legs limp, the
/// rest at the falling share of their budget, the disabled anchor pair), a filter in the tree so a
/// ragdoll's bones are never paired with each other (as the engine's tree filter does), and the
/// engine's rule for continuous collision (on above 8 units/s, off below 4). No transforms, no
/// contact events, no behaviours.
/// </summary>
internal sealed class RawPile : IPileScene
{
    private readonly World _world;
    private readonly bool _multiThreaded;
    /// <summary>
    /// Each ragdoll's bones in layout order, then the props. The static ground is left out, so it
    /// is neither exported nor counted as awake.
    /// </summary>
    private readonly List<JBody> _bodies = new();
    /// <summary>
    /// The value last written to each body's EnableCcd, at the same index as in _bodies.
    /// </summary>
    private readonly bool[] _ccd;
    /// <summary>
    /// Drops hits practically at the ray's origin, such as from a shape the ray starts inside.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPost _post = result => result.Lambda > 1e-6f;

    public RawPile(int characters, bool multiThreaded, bool deterministic = true)
    {
        _multiThreaded = multiThreaded;
        _world = new World
        {
            SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular,
            SubstepCount = 4,
            Gravity = new JVector(0f, -9.81f, 0f),
            AllowDeactivation = false,
        };
        _world.DynamicTree.Filter = GroupFilter;
        var ground = _world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.Friction = 0.5f;
        ground.Position = ToJ(PhysicsPile.GroundCentre);
        ground.AddShape(new BoxShape(ToJ(PhysicsPile.GroundSize)));

        var layout = RagdollLayout.Default();
        var budgets = RagdollAnimator.MuscleBudgets(layout);
        // Incremented before use, so ragdolls are numbered from 1 and 0 stays free for the props.
        var group = 0;
        foreach (var (position, rotation) in PhysicsPile.Characters(characters))
            AddRagdoll(layout, budgets, position, rotation, ++group);
        foreach (var (position, box, size, mass) in PhysicsPile.Props())
        {
            var body = _world.CreateRigidBody();
            body.Tag = new RawTag(0);
            RigidBodyShape shape = box ? new BoxShape(size) : new SphereShape(size);
            body.AddShape(shape);
            body.Position = ToJ(position);
            // Follows AddShape because the inertia is worked out from the attached shapes and
            // scaled to this mass.
            body.SetMassInertia(mass);
            Configure(body, drag: 0f, angularDrag: 0.05f, sleepLinear: 0.3f, sleepAngular: 0.3f);
            _bodies.Add(body);
        }
        // Sized once, after the last body is added; a body added later would have no entry and
        // Step would run past the end.
        _ccd = new bool[_bodies.Count];
    }

    private void AddRagdoll(RagdollLayout layout, float[] budgets, Vector3 rootPosition, Quaternion rootRotation, int group)
    {
        // Together these leave a quarter of a bone's budget as torque: 4 × 0.25 × 0.25 = 0.25.
        const float muscleStrength = 4f, fallingShare = 0.25f;
        var bones = layout.Bones;
        var bodies = new JBody[bones.Count];
        for (var i = 0; i < bones.Count; i++)
        {
            var bl = bones[i];
            // The default layout's capsules run along y, so a shape needs no turn inside its body.
            if (bl.Shape == BoneShape.Capsule && bl.CapsuleAxis != CapsuleDirection.Y)
                throw new NotSupportedException($"{bl.Bone}: the raw pile only builds capsules along y.");
            var body = _world.CreateRigidBody();
            body.Tag = new RawTag(group);
            // A capsule takes the length between its cap centres, so the two radii come off the
            // total: length 0.5 with radius 0.1 gives 0.3. A length shorter than the diameter
            // gives 0, a ball.
            RigidBodyShape shape = bl.Shape switch
            {
                BoneShape.Box => new BoxShape(ToJ(bl.BoxSize)),
                BoneShape.Sphere => new SphereShape(bl.Radius),
                _ => new CapsuleShape(bl.Radius, MathF.Max(MathF.Max(bl.Length, 2f * bl.Radius) - 2f * bl.Radius, 0f)),
            };
            body.AddShape(shape);
            // The body's origin is the centre of its shape, not the joint, hence the added
            // ShapeCenter; the joint's pivot below uses the bone's Position alone.
            body.Position = ToJ(rootPosition + Vector3.Transform(bl.Position + bl.ShapeCenter, rootRotation));
            body.Orientation = ToJ(rootRotation);
            body.SetMassInertia(bl.Mass);
            // These bones get higher sleep thresholds, so they may still move a little faster than
            // the others and count as at rest.
            var extremity = bl.Bone is BoneId.LeftHand or BoneId.RightHand or BoneId.LeftFoot or BoneId.RightFoot or BoneId.Head;
            Configure(body, drag: 0.1f, angularDrag: 0.5f, sleepLinear: extremity ? 0.8f : 0.5f, sleepAngular: extremity ? 1.2f : 0.6f);
            bodies[i] = body;
            _bodies.Add(body);
        }
        // Joints are made in the bind pose, as the engine makes them.
        for (var i = 1; i < bones.Count; i++)
        {
            // Starts at bone 1: bone 0 is the pelvis, which has no parent to be joined to.
            var bl = bones[i];
            var parent = bodies[IndexOf(layout, bl.Parent!.Value)];
            var body = bodies[i];
            var pivot = ToJ(rootPosition + Vector3.Transform(bl.Position, rootRotation));
            var axis = ToJ(Vector3.Transform(bl.Axis, rootRotation));
            var socket = _world.CreateConstraint<BallSocket>(parent, body);
            socket.Initialize(pivot);
            socket.Bias = 0.5f;
            if (bl.Joint == RagdollJointKind.Hinge)
            {
                var hinge = _world.CreateConstraint<HingeAngle>(parent, body);
                hinge.Initialize(ToJ(Vector3.Normalize(Vector3.Transform(bl.HingeAxis, rootRotation))), AngularLimit.FromDegree(bl.HingeMin, bl.HingeMax));
                hinge.LimitBias = 0.35f;
            }
            else
            {
                var cone = _world.CreateConstraint<ConeLimit>(parent, body);
                cone.Initialize(axis, AngularLimit.FromDegree(0f, bl.SwingLimit));
                cone.Bias = 0.35f;
                var twist = _world.CreateConstraint<TwistAngle>(parent, body);
                // The same axis serves both bodies because they still share the root's rotation,
                // so the bind pose is zero twist.
                twist.Initialize(axis, axis, AngularLimit.FromDegree(bl.TwistMin, bl.TwistMax));
                twist.Bias = 0.35f;
            }
            var muscle = _world.CreateConstraint<AngularServo>(parent, body);
            muscle.Initialize();
            muscle.Softness = 1e-5f;
            muscle.Bias = 0.8f;
            var leg = bl.Bone is BoneId.LeftUpperLeg or BoneId.RightUpperLeg or BoneId.LeftLowerLeg or BoneId.RightLowerLeg or BoneId.LeftFoot or BoneId.RightFoot;
            muscle.MaximumTorque = leg ? 0f : budgets[i] * muscleStrength * fallingShare * fallingShare;
            muscle.IsEnabled = !leg;
        }
        var pelvis = bodies[0];
        // Tied to the world's null body, with no force and disabled, so the pelvis is not held up.
        var anchor = _world.CreateConstraint<LinearServo>(_world.NullBody, pelvis);
        anchor.Initialize(JVector.Zero, pelvis.Position);
        anchor.Softness = 1e-4f;
        anchor.Bias = 0.4f;
        anchor.MaximumForce = 0f;
        anchor.IsEnabled = false;
        var anchorTurn = _world.CreateConstraint<AngularServo>(_world.NullBody, pelvis);
        anchorTurn.Initialize(pelvis.Orientation);
        anchorTurn.Softness = 1e-4f;
        anchorTurn.Bias = 0.4f;
        anchorTurn.MaximumTorque = 0f;
        anchorTurn.IsEnabled = false;
    }

    private static int IndexOf(RagdollLayout layout, BoneId bone)
    {
        for (var i = 0; i < layout.Bones.Count; i++)
        {
            if (layout.Bones[i].Bone == bone)
                return i;
        }
        // Used as an array index by the caller, so a bone whose parent is absent from the layout
        // throws there.
        return -1;
    }

    private static void Configure(JBody body, float drag, float angularDrag, float sleepLinear, float sleepAngular)
    {
        const float dt = PhysicsPile.StepSeconds;
        body.Friction = 0.5f;
        body.Restitution = 0f;
        // Turns a drag rate into the fraction of velocity removed: angular drag 0.5 over 0.02 s
        // gives 1 - 1/1.01, about 0.0099, and zero drag gives 0. The pair is linear then angular,
        // the reverse of the threshold pair below.
        body.Damping = (1f - 1f / (1f + drag * dt), 1f - 1f / (1f + angularDrag * dt));
        body.DeactivationThreshold = (sleepAngular, sleepLinear);
    }

    public int BodyCount => _bodies.Count;

    public void ExportBodies(float[] state) => PileBodies.Export(_bodies, state);

    /// <summary>
    /// Leaves _ccd alone; the next Step re-evaluates it from the imported velocities.
    /// </summary>
    public void ImportBodies(float[] state) => PileBodies.Import(_bodies, state);

    public void RefreshTree() => PileBodies.RefreshTree(_bodies);

    public void Step()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var speed2 = body.Velocity.LengthSquared();
            // Squared speeds, so 16 is 4 units/s and 64 is 8. Between the two a body keeps its
            // setting: at 6 units/s it stays on if it was on and off if it was off, which avoids
            // flipping every step.
            var want = _ccd[i] ? speed2 > 16f : speed2 > 64f;
            if (want != _ccd[i])
            {
                _ccd[i] = want;
                body.EnableCcd = want;
            }
        }
        _world.Step(PhysicsPile.StepSeconds, _multiThreaded);
    }

    public double WorldStepMs => PileBodies.WorldStepMs(_world);

    /// <summary>
    /// Max throws on an empty list, but the props are there even with zero characters.
    /// </summary>
    public float MaxSpeed => _bodies.Max(b => b.Velocity.Length());

    public int AwakeBodies => _bodies.Count(b => b.IsActive);

    public bool AllowSleeping
    {
        set => _world.AllowDeactivation = value;
    }

    /// <summary>
    /// No length limit, and the ground counts as a hit too.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction)
        => _world.DynamicTree.RayCast(ToJ(origin), ToJ(direction), float.MaxValue, null, _post, out _, out _, out _);

    public void Dispose() => _world.Dispose();

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    private static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Marks which ragdoll a body belongs to; 0 means none.
    /// </summary>
    private sealed record RawTag(int Group);

    /// <summary>Jitter2's own rule (shapes of one body never pair) and one ragdoll's bones never pair.</summary>
    private static bool GroupFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
            return true;
        if (a.RigidBody == b.RigidBody)
            return false;
        // Two bones of group 3 give false, while bones of groups 3 and 4, or two props of group 0,
        // may pair. The ground has no tag, so it fails the pattern and pairs with everything.
        return !(a.RigidBody.Tag is RawTag ta && b.RigidBody.Tag is RawTag tb && ta.Group != 0 && ta.Group == tb.Group);
    }
}

using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Internal;
using Knockabout.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Knockabout.Engine.Ragdoll;

public partial class RagdollAnimator
{
    private const float Gravity = 9.81f;

    private LinearServo? _anchorLinear;
    private AngularServo? _anchorAngular;
    private JBody? _anchorBody;

    /// <summary>Per-bone simulation state: the joint to the parent, its muscle, and this step's target.</summary>
    private sealed class BoneState
    {
        public required RagdollBoneLayout Layout;
        public required BoneHandle Handle;
        public int ParentIndex;
        public JBody? JointBody;
        public JBody? JointParentBody;
        public BallSocket? Socket;
        public ConeLimit? Cone;
        public TwistAngle? Twist;
        public HingeAngle? Hinge;
        public AngularServo? Muscle;
        public float Budget;
        public bool Cut;
        public Vector3 TargetPivot;
        public Quaternion TargetRotation = Quaternion.Identity;
        public Quaternion LastTarget = Quaternion.Identity;
        public float LastTorque;

        // The muscles are driven every step: what the drive asks of each bone is kept here, on the
        // one object it reads anyway, rather than read from the muscle's constraint, the handle and
        // the layout, each another read from memory per bone and step.
        public bool MuscleOn;
        public bool Detached;

        public required BoneId Bone;

        public required bool IsLeg;

        public static bool IsLegBone(BoneId bone) => bone is BoneId.LeftUpperLeg or BoneId.RightUpperLeg or BoneId.LeftLowerLeg or BoneId.RightLowerLeg or BoneId.LeftFoot or BoneId.RightFoot;

        /// <summary>Switches the muscle on or off, and notes it.</summary>
        public void SetMuscle(bool on)
        {
            MuscleOn = on;
            Muscle!.IsEnabled = on;
        }
    }

    private void ComputeMuscleBudgets()
    {
        var budgets = MuscleBudgets(_layout!);
        for (var i = 0; i < _states.Length; i++)
            _states[i].Budget = budgets[i];
    }

    /// <summary>
    /// The torque each joint of <paramref name="layout"/> can give at full strength, in layout
    /// order: enough to hold its whole limb out straight (the limb's weight times the lever to its
    /// centre of mass), scaled by the bone's <see cref="RagdollBoneLayout.Strength"/>.
    /// </summary>
    internal static float[] MuscleBudgets(RagdollLayout layout)
    {
        var bones = layout.Bones;
        var parents = new int[bones.Count];
        for (var i = 0; i < bones.Count; i++)
            parents[i] = bones[i].Parent is { } p ? IndexIn(bones, p) : -1;
        var budgets = new float[bones.Count];
        for (var i = bones.Count - 1; i >= 0; i--)
        {
            var mass = 0f;
            var moment = Vector3.Zero;
            for (var j = i; j < bones.Count; j++)
            {
                if (j != i && !IsDescendant(parents, j, i))
                    continue;
                var l = bones[j];
                mass += l.Mass;
                moment += (l.Position + l.ShapeCenter) * l.Mass;
            }
            var com = mass > 0 ? moment / mass : bones[i].Position;
            var lever = MathF.Max(Vector3.Distance(com, bones[i].Position), 0.05f);
            budgets[i] = mass * Gravity * lever * bones[i].Strength;
        }
        return budgets;
    }

    private static int IndexIn(IReadOnlyList<RagdollBoneLayout> bones, BoneId bone)
    {
        for (var i = 0; i < bones.Count; i++)
        {
            if (bones[i].Bone == bone)
                return i;
        }
        return -1;
    }

    private bool IsDescendant(int index, int ancestor)
    {
        for (var p = _states[index].ParentIndex; p >= 0; p = _states[p].ParentIndex)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }

    private static bool IsDescendant(int[] parents, int index, int ancestor)
    {
        for (var p = parents[index]; p >= 0; p = parents[p])
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Makes sure the joints exist for the bodies now in the world (they are lost when the bodies
    /// leave it). Joints are made with the bodies in the bind pose, which defines their zero angles.
    /// </summary>
    private bool EnsureJoints()
    {
        // The joints hold on to the bones' bodies, which change only when a body enters or leaves
        // the world: while none did since the joints were last found matching, they still match.
        var system = Runtime.GetSystem<PhysicsSystem>();
        if (_jointsCheckedAt == system.BodyEpoch && _states.Length > 0)
            return true;
        if (_states.Length == 0 || !AllBodiesInWorld())
            return false;
        if (JointsMatchBodies())
        {
            _jointsCheckedAt = system.BodyEpoch;
            return true;
        }

        RemoveJoints();
        var world = system.World;
        var root = Transform;
        var saved = MoveBodiesToBindPose(root);
        foreach (var s in _states)
            CreateJointsOf(world, s, root);
        CreateAnchor(world);
        RestoreBodies(saved);
        _jointsCheckedAt = system.BodyEpoch;
        return true;
    }

    // The physics system's body epoch when the joints last matched the bodies (-1: check again).
    private int _jointsCheckedAt = -1;

    private bool AllBodiesInWorld()
    {
        foreach (var s in _states)
        {
            if (s.Handle.Body.Body is null)
                return false;
        }
        return true;
    }

    /// <summary>Whether every joint and the anchor were made for the bodies the bones have now.</summary>
    private bool JointsMatchBodies()
    {
        foreach (var s in _states)
        {
            if (s.JointBody != s.Handle.Body.Body || (s.ParentIndex >= 0 && s.JointParentBody != _states[s.ParentIndex].Handle.Body.Body))
                return false;
        }
        return _anchorBody == _states[0].Handle.Body.Body;
    }

    /// <summary>Puts every body in the bind pose under <paramref name="root"/>; returns where they were.</summary>
    private (Jitter2.LinearMath.JVector Position, Jitter2.LinearMath.JQuaternion Orientation)[] MoveBodiesToBindPose(Transform root)
    {
        var rootRotation = root.Rotation;
        var saved = new (Jitter2.LinearMath.JVector Position, Jitter2.LinearMath.JQuaternion Orientation)[_states.Length];
        for (var i = 0; i < _states.Length; i++)
        {
            var s = _states[i];
            var body = s.Handle.Body.Body!;
            saved[i] = (body.Position, body.Orientation);
            var pivot = root.TransformPoint(s.Layout.Position);
            body.Position = (pivot + Vector3.Transform(s.Handle.Body.CenterOfMassLocal, rootRotation)).ToJ();
            body.Orientation = rootRotation.ToJ();
        }
        return saved;
    }

    private void RestoreBodies((Jitter2.LinearMath.JVector Position, Jitter2.LinearMath.JQuaternion Orientation)[] saved)
    {
        for (var i = 0; i < _states.Length; i++)
        {
            var body = _states[i].Handle.Body.Body!;
            body.Position = saved[i].Position;
            body.Orientation = saved[i].Orientation;
        }
    }

    /// <summary>
    /// Joins a bone to its parent (a ball socket, its angle limits and a muscle that starts slack);
    /// the root and a cut bone get none.
    /// </summary>
    private void CreateJointsOf(Jitter2.World world, BoneState s, Transform root)
    {
        var body = s.Handle.Body.Body!;
        s.JointBody = body;
        if (s.ParentIndex < 0 || s.Cut)
        {
            s.JointParentBody = s.ParentIndex < 0 ? null : _states[s.ParentIndex].Handle.Body.Body;
            return;
        }
        var parent = _states[s.ParentIndex].Handle.Body.Body!;
        s.JointParentBody = parent;
        var rootRotation = root.Rotation;
        var pivot = root.TransformPoint(s.Layout.Position).ToJ();

        s.Socket = world.CreateConstraint<BallSocket>(parent, body);
        s.Socket.Initialize(pivot);
        s.Socket.Bias = 0.5f;
        CreateLimitsOf(world, s, parent, body, rootRotation);
        s.Muscle = world.CreateConstraint<AngularServo>(parent, body);
        s.Muscle.Initialize();
        s.Muscle.Softness = 1e-5f;
        s.Muscle.Bias = 0.8f;
        s.Muscle.MaximumTorque = 0f;
        s.LastTarget = Quaternion.Identity;
        s.LastTorque = 0f;
        s.MuscleOn = s.Muscle.IsEnabled;
        if (s.Detached)
            s.SetMuscle(false);
    }

    /// <summary>A hinge bends about one axis between its limits; any other joint swings in a cone and twists within limits.</summary>
    private static void CreateLimitsOf(Jitter2.World world, BoneState s, JBody parent, JBody body, Quaternion rootRotation)
    {
        if (s.Layout.Joint == RagdollJointKind.Hinge)
        {
            var hingeAxis = Vector3.Normalize(Vector3.Transform(s.Layout.HingeAxis, rootRotation)).ToJ();
            s.Hinge = world.CreateConstraint<HingeAngle>(parent, body);
            s.Hinge.Initialize(hingeAxis, AngularLimit.FromDegree(s.Layout.HingeMin, s.Layout.HingeMax));
            s.Hinge.LimitBias = 0.35f;
            return;
        }
        var axis = Vector3.Transform(s.Layout.Axis, rootRotation).ToJ();
        s.Cone = world.CreateConstraint<ConeLimit>(parent, body);
        s.Cone.Initialize(axis, AngularLimit.FromDegree(0f, s.Layout.SwingLimit));
        s.Cone.Bias = 0.35f;
        s.Twist = world.CreateConstraint<TwistAngle>(parent, body);
        s.Twist.Initialize(axis, axis, AngularLimit.FromDegree(s.Layout.TwistMin, s.Layout.TwistMax));
        s.Twist.Bias = 0.35f;
    }

    /// <summary>Ties the pelvis to the world with a linear and an angular servo, both slack until the animator drives them.</summary>
    private void CreateAnchor(Jitter2.World world)
    {
        var pelvis = _states[0].Handle.Body.Body!;
        _anchorBody = pelvis;
        _anchorLinear = world.CreateConstraint<LinearServo>(world.NullBody, pelvis);
        _anchorLinear.Initialize(Jitter2.LinearMath.JVector.Zero, pelvis.Position);
        _anchorLinear.TargetPosition = pelvis.Position;
        _anchorLinear.Softness = 1e-4f;
        _anchorLinear.Bias = 0.4f;
        _anchorLinear.MaximumForce = 0f;
        _anchorAngular = world.CreateConstraint<AngularServo>(world.NullBody, pelvis);
        _anchorAngular.Initialize(pelvis.Orientation);
        _anchorAngular.Softness = 1e-4f;
        _anchorAngular.Bias = 0.4f;
        _anchorAngular.MaximumTorque = 0f;
    }

    private void RemoveJoints()
    {
        _jointsCheckedAt = -1;
        var system = Runtime.FindSystem<PhysicsSystem>();
        if (system is null || system.IsWorldGone)
            return;
        var world = system.World;
        foreach (var s in _states)
        {
            RemoveJointsOf(world, s);
            s.JointBody = null;
            s.JointParentBody = null;
        }
        Remove(world, _anchorLinear);
        Remove(world, _anchorAngular);
        _anchorLinear = null;
        _anchorAngular = null;
        _anchorBody = null;
    }

    /// <summary>Takes a bone's joint and muscle out of the world (when there still is one) and forgets them.</summary>
    private static void RemoveJointsOf(Jitter2.World? world, BoneState s)
    {
        if (world is not null)
        {
            Remove(world, s.Socket);
            Remove(world, s.Cone);
            Remove(world, s.Twist);
            Remove(world, s.Hinge);
            Remove(world, s.Muscle);
        }
        s.Socket = null;
        s.Cone = null;
        s.Twist = null;
        s.Hinge = null;
        s.Muscle = null;
    }

    private static void Remove(Jitter2.World world, Constraint? c)
    {
        if (c is { IsValid: true })
            world.Remove(c);
    }
}

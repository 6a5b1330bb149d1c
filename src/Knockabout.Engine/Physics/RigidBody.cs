using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics.Internal;
using Knockabout.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Knockabout.Engine.Physics;

/// <summary>
/// A dynamic or kinematic body that moves its object's transform. The colliders on its object and
/// on children without a body of their own make up its shape. A dynamic body writes its pose to
/// the transform after each fixed step; moving the transform from code teleports it. A kinematic
/// body follows its transform and pushes dynamic bodies out of the way. Forces and torques added
/// with <see cref="ForceMode.Force"/> or <see cref="ForceMode.Acceleration"/> act over the next
/// fixed step; impulses and velocity changes act at once.
/// </summary>
public partial class RigidBody : Component
{
    private const float PositionTolerance = 1e-3f;
    private const float RotationTolerance = 1e-6f;

    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _friction = 0.5f;
    private float _bounciness;
    private float _sleepVelocity = 0.3f;
    private float _sleepAngularVelocity = 0.3f;
    private int _collisionGroup;
    private float _dampingStep = -1f;
    private bool _claiming;
    private bool _ccd;

    // From the transform's origin to the body's centre of mass, in the body's rotated frame (world units).
    private Vector3 _comLocal;
    private Vector3 _writtenPosition;
    private Quaternion _writtenRotation = Quaternion.Identity;
    // The transform's hierarchy version when the pose above was recorded: unchanged, nobody moved it.
    private int _writtenVersion = -1;
    private Vector3 _kinematicTarget;
    private Quaternion _kinematicTargetRotation = Quaternion.Identity;

    private Vector3 _force;
    private Vector3 _acceleration;
    private Vector3 _torque;
    private Vector3 _angularAcceleration;
    private bool _hasPendingForces;

    internal JBody? Body;
    internal readonly List<Collider> Colliders = new();
    internal int Index = -1;

    // Set by the physics system's parallel scans: this body has work that must run on the main thread.
    internal bool NeedsSerialWork;

    /// <summary>Mass in kilograms (default 1). The inertia follows the colliders' shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be positive and finite.");
            _mass = value;
            ApplyMass();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null)
                Body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body is moved by its transform only; forces and collisions do not move it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            if (Body is null)
                return;
            if (value)
            {
                Body.MotionType = MotionType.Kinematic;
                Body.Velocity = default;
                Body.AngularVelocity = default;
                CaptureKinematicTarget();
            }
            else
            {
                Body.MotionType = MotionType.Dynamic;
                ApplyMass();
                RecordWritten(Transform.Position, Transform.Rotation);
            }
            ClearForces();
            Body.SetActivationState(true);
        }
    }

    /// <summary>Linear drag per second: velocity shrinks by 1/(1 + drag·dt) every fixed step.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, float.IsFinite(value) ? value : 0f);
            _dampingStep = -1f;
        }
    }

    /// <summary>Angular drag per second (default 0.05), applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, float.IsFinite(value) ? value : 0f);
            _dampingStep = -1f;
        }
    }

    /// <summary>Friction coefficient of the body's contacts (default 0.5).</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (Body is not null)
                Body.Friction = _friction;
        }
    }

    /// <summary>Restitution of the body's contacts, 0 (no bounce, default) to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            if (Body is not null)
                Body.Restitution = _bounciness;
        }
    }

    /// <summary>Speeds are clamped to this after every step (units per second).</summary>
    public float MaxLinearVelocity { get; set; } = 250f;

    /// <summary>Angular speeds are clamped to this after every step (radians per second).</summary>
    public float MaxAngularVelocity { get; set; } = 50f;

    /// <summary>Below both speeds for a second, the body (with its island) may fall asleep.</summary>
    public float SleepVelocity
    {
        get => _sleepVelocity;
        set
        {
            _sleepVelocity = MathF.Max(0f, value);
            ApplySleep();
        }
    }

    public float SleepAngularVelocity
    {
        get => _sleepAngularVelocity;
        set
        {
            _sleepAngularVelocity = MathF.Max(0f, value);
            ApplySleep();
        }
    }

    /// <summary>Bodies that share a non-zero group never collide with each other (the bones of one ragdoll).</summary>
    public int CollisionGroup
    {
        get => _collisionGroup;
        set
        {
            if (_collisionGroup == value)
                return;
            _collisionGroup = value;
            foreach (var c in Colliders)
                c.ShapeTag.Group = value;
            if (Body is not null && Colliders.Count > 0)
                System.PairRulesChanged(Body);
        }
    }

    /// <summary>Keep continuous collision detection on whatever the speed (it is switched on by itself for fast bodies).</summary>
    public bool AlwaysContinuous { get; set; }

    public Vector3 Velocity
    {
        get => Body?.Velocity.ToV() ?? Vector3.Zero;
        set
        {
            if (Body is null || _isKinematic || !MathUtil.IsFinite(value))
                return;
            Body.Velocity = value.ToJ();
            Body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity.ToV() ?? Vector3.Zero;
        set
        {
            if (Body is null || _isKinematic || !MathUtil.IsFinite(value))
                return;
            Body.AngularVelocity = value.ToJ();
            Body.SetActivationState(true);
        }
    }

    /// <summary>The body's origin (its transform's position). Setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Body is null ? Transform.Position : Body.Position.ToV() - Vector3.Transform(_comLocal, Body.Orientation.ToQ());
        set
        {
            Transform.Position = value;
            if (Body is not null && !_isKinematic)
                TeleportBody(Transform.Position, Transform.Rotation);
        }
    }

    public Quaternion Rotation
    {
        get => Body?.Orientation.ToQ() ?? Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Body is not null && !_isKinematic)
                TeleportBody(Transform.Position, Transform.Rotation);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body?.Position.ToV() ?? Transform.TransformPoint(Vector3.Zero);

    /// <summary>True while the body is part of the simulation (its object active, the component alive).</summary>
    public bool IsInWorld => Body is not null;

    public bool IsSleeping => Body is not null && !Body.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    public void Sleep() => Body?.SetActivationState(false);

    internal bool WantsWorld => !IsDestroyed && SceneObject is { ActiveInHierarchy: true, PendingDestroy: false, IsDestroyed: false };

    internal PhysicsSystem System => SceneObject.Runtime.GetSystem<PhysicsSystem>();

    protected internal override void OnAttached() => Refresh();

    protected internal override void OnDetached() => Refresh();

    protected internal override void OnActiveChanged(bool activeInHierarchy) => Refresh();

    internal void Refresh()
    {
        if (SceneObject.Runtime.IsDisposed)
            return;
        var want = WantsWorld;
        if (want && Body is null)
        {
            var system = System;
            Body = system.CreateBody(this);
            Transform.SimulatedBodies++;
            Body.AffectedByGravity = _useGravity;
            Body.Friction = _friction;
            Body.Restitution = _bounciness;
            ApplySleep();
            _dampingStep = -1f;
            _claiming = true;
            try
            {
                foreach (var c in SceneObject.GetComponentsInChildren<Collider>())
                    c.Refresh();
            }
            finally
            {
                _claiming = false;
            }
            RebuildShapes();
            if (_isKinematic)
            {
                Body.MotionType = MotionType.Kinematic;
                CaptureKinematicTarget();
            }
        }
        else if (!want && Body is not null)
        {
            var released = Colliders.ToArray();
            foreach (var c in released)
            {
                System.UnregisterShapes(c);
                c.Shapes.Clear();
                c.Owner = null;
            }
            Colliders.Clear();
            System.RemoveBody(this);
            Body = null;
            Transform.SimulatedBodies--;
            ClearForces();
            foreach (var c in released)
                c.Refresh();
        }
    }

    internal void AttachCollider(Collider c)
    {
        if (!Colliders.Contains(c))
            Colliders.Add(c);
        c.ShapeTag.Group = _collisionGroup;
        if (!_claiming)
            RebuildShapes();
    }

    internal void DetachCollider(Collider c)
    {
        if (Body is not null)
            System.UnregisterShapes(c);
        c.Shapes.Clear();
        c.ShapeTag.Body = null;
        c.ShapeTag.Group = 0;
        Colliders.Remove(c);
        if (!_claiming)
            RebuildShapes();
    }

    private readonly List<RigidBodyShape> _shapeBuffer = new();

    /// <summary>Rebuilds the Jitter2 shapes from the colliders and re-centres the body on their centre of mass.</summary>
    internal void RebuildShapes()
    {
        if (Body is null)
            return;
        var system = System;
        foreach (var c in Colliders)
            system.UnregisterShapes(c);
        Body.ClearShapes(MassInertiaUpdateMode.Preserve);

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var inverse = Quaternion.Inverse(rotation);
        var count = Colliders.Count;
        Span<Vector3> centres = count <= 16 ? stackalloc Vector3[count] : new Vector3[count];
        var com = Vector3.Zero;
        var weight = 0f;
        for (var i = 0; i < count; i++)
        {
            var c = Colliders[i];
            var relative = Vector3.Transform(c.Transform.TransformPoint(c.ShapeOrigin) - position, inverse);
            centres[i] = relative;
            var w = c.IsTrigger ? 0f : c.EstimateVolume(c.Transform.LossyScale);
            com += relative * w;
            weight += w;
        }
        com = weight > 1e-12f ? com / weight : (count > 0 ? centres[0] : Vector3.Zero);
        _comLocal = com;

        _shapeBuffer.Clear();
        for (var i = 0; i < count; i++)
        {
            var c = Colliders[i];
            var shapeRotation = inverse * c.Transform.Rotation * c.AxisRotation;
            c.Shapes.Clear();
            c.BuildShapes(c.Transform.LossyScale, centres[i] - com, Quaternion.Normalize(shapeRotation), staticBody: false, c.Shapes);
            c.ShapeTag.Body = this;
            c.ShapeTag.Group = _collisionGroup;
            c.ShapeTag.IsTrigger = c.IsTrigger;
            c.ShapeTag.Layer = c.SceneObject.Layer;
            system.RegisterShapes(c);
            _shapeBuffer.AddRange(c.Shapes);
        }
        if (_shapeBuffer.Count > 0)
            Body.AddShapes(_shapeBuffer, MassInertiaUpdateMode.Preserve);
        _shapeBuffer.Clear();
        ApplyMass();
        Body.Position = (position + Vector3.Transform(com, rotation)).ToJ();
        Body.Orientation = rotation.ToJ();
        RecordWritten(position, rotation);
        Body.SetActivationState(true);
    }

    private void ApplyMass()
    {
        if (Body is null || _isKinematic)
            return;
        try
        {
            Body.SetMassInertia(_mass);
        }
        catch (ArgumentException)
        {
            // Degenerate shapes (a flat mesh): fall back to a sphere-like inertia.
            var inertia = new Jitter2.LinearMath.JSymmetricMatrix(1, 0, 0, 1, 0, 1);
            Body.SetMassInertia(inertia, _mass, false);
        }
    }

    private void ApplySleep()
    {
        if (Body is not null)
            Body.DeactivationThreshold = (_sleepAngularVelocity, _sleepVelocity);
    }

    private void ClearForces()
    {
        _force = _acceleration = _torque = _angularAcceleration = Vector3.Zero;
        _hasPendingForces = false;
    }

    private void RecordWritten(Vector3 position, Quaternion rotation)
    {
        _writtenPosition = position;
        _writtenRotation = rotation;
        _writtenVersion = Transform.HierarchyVersion;
    }

    /// <summary>True when the transform's pose is further than the tolerances from the one the body recorded.</summary>
    private bool TransformMoved(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Transform.Rotation;
        return Vector3.DistanceSquared(position, _writtenPosition) > PositionTolerance * PositionTolerance
            || MathF.Abs(Quaternion.Dot(rotation, _writtenRotation)) < 1f - RotationTolerance;
    }

    /// <summary>True when the transform may have been moved since the body last recorded its pose (then compare the poses).</summary>
    private bool TransformMayHaveMoved => Transform.HierarchyVersion != _writtenVersion;

    private void TeleportBody(Vector3 position, Quaternion rotation)
    {
        if (Body is null)
            return;
        Body.Position = (position + Vector3.Transform(_comLocal, rotation)).ToJ();
        Body.Orientation = rotation.ToJ();
        RecordWritten(position, rotation);
        Body.SetActivationState(true);
    }

    private void CaptureKinematicTarget()
    {
        _kinematicTargetRotation = Transform.Rotation;
        _kinematicTarget = Transform.Position + Vector3.Transform(_comLocal, _kinematicTargetRotation);
        if (Body is not null)
        {
            Body.Position = _kinematicTarget.ToJ();
            Body.Orientation = _kinematicTargetRotation.ToJ();
        }
    }

    /// <summary>
    /// True when <see cref="PreStep"/> would change nothing this step (the usual case for a body
    /// nobody touched): it only reads the body and the transforms, so bodies can ask it in parallel.
    /// </summary>
    internal bool PreStepIsIdle(float dt)
    {
        if (_isKinematic || _hasPendingForces || _dampingStep != dt)
            return false;
        var body = Body!;
        if (TransformMayHaveMoved && TransformMoved(out _, out _))
            return false;
        var speed2 = body.Velocity.LengthSquared();
        var wantCcd = AlwaysContinuous || (_ccd ? speed2 > 16f : speed2 > 64f);
        return wantCcd == _ccd;
    }

    /// <summary>Before the world steps: follow a moved transform, apply the step's forces, pick the collision mode.</summary>
    internal void PreStep(float dt)
    {
        var body = Body!;
        if (_dampingStep != dt)
        {
            _dampingStep = dt;
            var linear = 1f - 1f / (1f + _drag * dt);
            var angular = 1f - 1f / (1f + _angularDrag * dt);
            body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
        }
        if (_isKinematic)
        {
            var rotation = Transform.Rotation;
            var target = Transform.Position + Vector3.Transform(_comLocal, rotation);
            var current = body.Position.ToV();
            var velocity = (target - current) / dt;
            var delta = rotation * Quaternion.Conjugate(body.Orientation.ToQ());
            var angular = AngularFromDelta(delta) / dt;
            if (velocity.LengthSquared() > 0 || angular.LengthSquared() > 0)
            {
                body.Velocity = velocity.ToJ();
                body.AngularVelocity = angular.ToJ();
                body.SetActivationState(true);
            }
            else if (body.Velocity.LengthSquared() > 0 || body.AngularVelocity.LengthSquared() > 0)
            {
                body.Velocity = default;
                body.AngularVelocity = default;
            }
            _kinematicTarget = target;
            _kinematicTargetRotation = rotation;
            return;
        }

        // Only a transform whose hierarchy changed since the body wrote it can be somewhere else.
        if (TransformMayHaveMoved && TransformMoved(out var position, out var rot))
            TeleportBody(position, rot);

        if (_hasPendingForces)
        {
            var dv = (_force / _mass + _acceleration) * dt;
            var dw = JitterConvert.MulInverseInertia(body, _torque) * dt + _angularAcceleration * dt;
            body.Velocity = (body.Velocity.ToV() + dv).ToJ();
            body.AngularVelocity = (body.AngularVelocity.ToV() + dw).ToJ();
            body.SetActivationState(true);
            ClearForces();
        }

        var speed2 = body.Velocity.LengthSquared();
        var wantCcd = AlwaysContinuous || (_ccd ? speed2 > 16f : speed2 > 64f);
        if (wantCcd != _ccd)
        {
            _ccd = wantCcd;
            body.EnableCcd = wantCcd;
        }
    }

    /// <summary>
    /// True when <see cref="PostStep"/> would change nothing (a dynamic body asleep, or awake inside
    /// the speed limits and the valid range): read-only, so bodies can ask it in parallel.
    /// </summary>
    internal bool PostStepIsIdle()
    {
        if (_isKinematic)
            return false;
        var body = Body!;
        if (!body.IsActive)
            return true;
        var v = body.Velocity.ToV();
        var w = body.AngularVelocity.ToV();
        if (!MathUtil.IsFinite(v) || !MathUtil.IsFinite(w) || !MathUtil.IsFinite(body.Position.ToV()) || !float.IsFinite(body.Orientation.W))
            return false;
        var max = MaxLinearVelocity;
        var maxW = MaxAngularVelocity;
        return v.LengthSquared() <= max * max && w.LengthSquared() <= maxW * maxW;
    }

    /// <summary>After the world stepped: pin kinematic bodies to their target, clamp speeds, recover from a blow-up.</summary>
    internal void PostStep()
    {
        var body = Body!;
        if (_isKinematic)
        {
            body.Position = _kinematicTarget.ToJ();
            body.Orientation = _kinematicTargetRotation.ToJ();
            return;
        }
        if (!body.IsActive)
            return;
        var v = body.Velocity.ToV();
        var w = body.AngularVelocity.ToV();
        var p = body.Position.ToV();
        if (!MathUtil.IsFinite(v) || !MathUtil.IsFinite(w) || !MathUtil.IsFinite(p) || !float.IsFinite(body.Orientation.W))
        {
            Log.Warning($"Body '{Name}' left the simulation's valid range; it is put back at rest.");
            body.Velocity = default;
            body.AngularVelocity = default;
            body.Position = (_writtenPosition + Vector3.Transform(_comLocal, _writtenRotation)).ToJ();
            body.Orientation = _writtenRotation.ToJ();
            return;
        }
        var max = MaxLinearVelocity;
        var speed2 = v.LengthSquared();
        if (speed2 > max * max)
            body.Velocity = (v * (max / MathF.Sqrt(speed2))).ToJ();
        var maxW = MaxAngularVelocity;
        var spin2 = w.LengthSquared();
        if (spin2 > maxW * maxW)
            body.AngularVelocity = (w * (maxW / MathF.Sqrt(spin2))).ToJ();
    }

    /// <summary>Writes the simulated pose to the transform (dynamic bodies that moved).</summary>
    internal void WriteTransform()
    {
        var body = Body!;
        if (_isKinematic || !body.IsActive)
            return;
        var rotation = body.Orientation.ToQ();
        var position = body.Position.ToV() - Vector3.Transform(_comLocal, rotation);
        WritePose(position, rotation);
    }

    /// <summary>Puts the transform at a pose without teleporting the body (a ragdoll's blended display pose).</summary>
    internal void WritePose(Vector3 position, Quaternion rotation)
    {
        // What the transform hands back differs from this by rounding only, far inside the tolerance
        // that tells a pose written here from one set by other code.
        _writtenVersion = Transform.SetWorldPose(position, rotation);
        _writtenPosition = position;
        _writtenRotation = rotation;
    }

    /// <summary>True when <see cref="WriteTransform"/> will write this body's pose after the coming step (a dynamic body that is awake).</summary>
    internal bool WritesItsTransform => Body is { IsActive: true } && !_isKinematic;

    /// <summary>From the transform's origin to the centre of mass, in the body's rotated frame.</summary>
    internal Vector3 CenterOfMassLocal => _comLocal;

    /// <summary>Puts the transform back where this body last wrote it (after a parent moved under it).</summary>
    internal void RestoreWrittenPose()
    {
        if (Body is null || _isKinematic)
            return;
        var t = Transform;
        t.Position = _writtenPosition;
        t.Rotation = _writtenRotation;
        RecordWritten(t.Position, t.Rotation);
    }

    internal static Vector3 AngularFromDelta(Quaternion delta)
    {
        if (delta.W < 0)
            delta = -delta;
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-9f)
            return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) * (angle / sinHalf);
    }
}

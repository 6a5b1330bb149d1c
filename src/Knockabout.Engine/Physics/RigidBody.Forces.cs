using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics.Internal;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Physics;

public partial class RigidBody
{
    /// <summary>Adds a force at the centre of mass (world axes). Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic || !Checked(force, nameof(AddForce)))
            return;
        switch (mode)
        {
            case ForceMode.Force:
                _force += force;
                _hasPendingForces = true;
                break;
            case ForceMode.Acceleration:
                _acceleration += force;
                _hasPendingForces = true;
                break;
            case ForceMode.Impulse:
                ChangeVelocity(force / _mass);
                break;
            case ForceMode.VelocityChange:
                ChangeVelocity(force);
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a torque (world axes). With <see cref="ForceMode.Acceleration"/> and <see cref="ForceMode.VelocityChange"/> the inertia is ignored.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic || !Checked(torque, nameof(AddTorque)))
            return;
        switch (mode)
        {
            case ForceMode.Force:
                _torque += torque;
                _hasPendingForces = true;
                break;
            case ForceMode.Acceleration:
                _angularAcceleration += torque;
                _hasPendingForces = true;
                break;
            case ForceMode.Impulse:
                ChangeAngularVelocity(JitterConvert.MulInverseInertia(Body, torque));
                break;
            case ForceMode.VelocityChange:
                ChangeAngularVelocity(torque);
                break;
        }
    }

    /// <summary>Adds a force at a world point: the force at the centre of mass plus the torque of its lever.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic || !Checked(force, nameof(AddForceAtPosition)) || !Checked(position, nameof(AddForceAtPosition)))
            return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>, at the point of its colliders
    /// nearest to it. The strength falls off linearly to 0 at <paramref name="explosionRadius"/>
    /// (radius 0: no falloff, any distance). <paramref name="upwardsModifier"/> moves the centre that
    /// far down for the direction only, so the push lifts. With <see cref="ForceMode.Force"/> it acts
    /// for one fixed step.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic || !float.IsFinite(explosionForce) || !Checked(explosionPosition, nameof(AddExplosionForce)))
            return;
        var point = WorldCenterOfMass;
        var best = Vector3.DistanceSquared(point, explosionPosition);
        foreach (var c in Colliders)
        {
            if (c.IsTrigger)
                continue;
            var p = c.ClosestPoint(explosionPosition);
            var d = Vector3.DistanceSquared(p, explosionPosition);
            if (d < best)
            {
                best = d;
                point = p;
            }
        }
        var distance = MathF.Sqrt(best);
        if (explosionRadius > 0 && distance > explosionRadius)
            return;
        var falloff = explosionRadius > 0 ? 1f - distance / explosionRadius : 1f;
        var centre = explosionPosition - Vector3.UnitY * upwardsModifier;
        var direction = point - centre;
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        AddForceAtPosition(direction * (explosionForce * falloff), point, mode);
    }

    /// <summary>
    /// A velocity change that carries the body's origin to <paramref name="target"/> within one fixed
    /// step, scaled by <paramref name="power"/> (1 arrives, 0.5 goes half way). One step of gravity is
    /// taken off for a body that falls, and the current velocity is replaced, not added to.
    /// </summary>
    public void MoveTowards(Vector3 target, float power)
    {
        if (Body is null || _isKinematic || !Checked(target, nameof(MoveTowards)))
            return;
        var dt = SceneObject.Runtime.Clock.FixedDeltaTime;
        var wanted = (target - Position) / dt * power;
        if (_useGravity)
            wanted -= System.Gravity * dt;
        AddForce(wanted - Velocity, ForceMode.VelocityChange);
    }

    /// <summary>The angular counterpart of <see cref="MoveTowards"/>: turns towards <paramref name="target"/> within one step, scaled by <paramref name="power"/>.</summary>
    public void RotateTowards(Quaternion target, float power)
    {
        if (Body is null || _isKinematic)
            return;
        var dt = SceneObject.Runtime.Clock.FixedDeltaTime;
        var delta = Quaternion.Normalize(target) * Quaternion.Conjugate(Rotation);
        var wanted = AngularFromDelta(delta) / dt * power;
        AddTorque(wanted - AngularVelocity, ForceMode.VelocityChange);
    }

    /// <summary>Teleports a dynamic body, or sets the target a kinematic one moves to in the next step.</summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic)
            Transform.Position = position;
        else
            Position = position;
    }

    private void ChangeVelocity(Vector3 dv)
    {
        var body = Body!;
        body.Velocity = (body.Velocity.ToV() + dv).ToJ();
        body.SetActivationState(true);
    }

    private void ChangeAngularVelocity(Vector3 dw)
    {
        var body = Body!;
        body.AngularVelocity = (body.AngularVelocity.ToV() + dw).ToJ();
        body.SetActivationState(true);
    }

    private bool Checked(Vector3 v, string operation)
    {
        if (MathUtil.IsFinite(v))
            return true;
        Log.Warning($"{operation} on '{Name}' ignored: {v} is not finite.");
        return false;
    }
}

/*
 * Carries vectors and rotations across the border between System.Numerics and Jitter2. The vector
 * and quaternion conversions copy components in the same order without arithmetic, so a round trip
 * changes nothing.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Knockabout.Engine.Physics.Internal;

/// <summary>Bit-identical conversions between System.Numerics and Jitter2's single-precision types.</summary>
internal static class JitterConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Jitter2 computes the matrix itself, so it follows that library's own multiplication
    /// convention.
    /// </summary>
    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    /// <summary>World inverse inertia times a vector: the angular velocity change of an angular impulse.</summary>
    public static Vector3 MulInverseInertia(Jitter2.Dynamics.RigidBody body, Vector3 v)
    {
        // The ref reads the body's data in place. The inverse inertia is in world axes, so v must
        // be too, and so is the result.
        ref var data = ref body.Data;
        return JVector.Transform(v.ToJ(), data.InverseInertiaWorld).ToV();
    }
}

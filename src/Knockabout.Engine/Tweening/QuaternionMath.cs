/*
 * Blends, offsets, repeats and measures rotations held as unit quaternions. Lerp and Shift both
 * negate a quaternion where needed to take the shorter way round, since q and -q are the same
 * rotation.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;

namespace Knockabout.Engine.Tweening;

internal sealed class QuaternionMath : TweenMath<Quaternion>
{
    /// <summary>Spherical interpolation along the shorter arc; extrapolates for t outside 0..1.</summary>
    public override Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        var dot = Quaternion.Dot(a, b);
        if (dot < 0)
        {
            b = -b;
            dot = -dot;
        }
        // Nearly equal rotations make sin(theta) approach 0, so a normalized linear blend avoids
        // dividing by it.
        if (dot > 0.9995f)
            return Quaternion.Normalize(a + (b - a) * t);
        var theta = MathF.Acos(MathF.Min(dot, 1f));
        var sin = MathF.Sin(theta);
        var wa = MathF.Sin((1f - t) * theta) / sin;
        var wb = MathF.Sin(t * theta) / sin;
        return Quaternion.Normalize(a * wa + b * wb);
    }

    /// <summary>The offset is turned about the start's own axes.</summary>
    public override Quaternion Add(Quaternion value, Quaternion offset) => Quaternion.Normalize(value * offset);

    /// <summary>
    /// Repeats the start-to-end turn by multiplying its angle: a 90 degree turn with times 3
    /// becomes 270 degrees.
    /// </summary>
    public override Quaternion Shift(Quaternion start, Quaternion end, int times)
    {
        var delta = Quaternion.Normalize(end * Quaternion.Inverse(start));
        if (delta.W < 0)
            delta = -delta;
        var half = MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        var s = MathF.Sin(half);
        // With almost no turn there is no usable axis to divide out.
        if (s < 1e-6f)
            return start;
        var axis = new Vector3(delta.X, delta.Y, delta.Z) / s;
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, 2f * half * times) * start);
    }

    public override float Distance(Quaternion a, Quaternion b) => MathUtil.Angle(a, b);
}

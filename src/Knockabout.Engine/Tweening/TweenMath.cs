using System.Numerics;

namespace Knockabout.Engine;

/// <summary>
/// The arithmetic a value tween needs for one value type. The five implementations are a few lines
/// each, so they share this file.
/// </summary>
internal abstract class TweenMath<T>
{
    public static readonly TweenMath<T> Instance = Create();

    /// <summary>Unclamped: overshooting eases pass t outside 0..1.</summary>
    public abstract T Lerp(T a, T b, float t);

    /// <summary>A value moved by an offset (relative end values).</summary>
    public abstract T Add(T value, T offset);

    /// <summary>The start moved by <paramref name="times"/> whole changes (incremental loops).</summary>
    public abstract T Shift(T start, T end, int times);

    /// <summary>How far apart two values are (speed-based durations); degrees for rotations.</summary>
    public abstract float Distance(T a, T b);

    private static TweenMath<T> Create()
    {
        object math = typeof(T) switch
        {
            var t when t == typeof(float) => new FloatMath(),
            var t when t == typeof(Vector2) => new Vector2Math(),
            var t when t == typeof(Vector3) => new Vector3Math(),
            var t when t == typeof(Vector4) => new Vector4Math(),
            var t when t == typeof(Quaternion) => new QuaternionMath(),
            var t when t == typeof(Color) => new ColorMath(),
            _ => throw new NotSupportedException($"No tween arithmetic for {typeof(T).Name}."),
        };
        return (TweenMath<T>)math;
    }
}

internal sealed class FloatMath : TweenMath<float>
{
    public override float Lerp(float a, float b, float t) => a + (b - a) * t;
    public override float Add(float value, float offset) => value + offset;
    public override float Shift(float start, float end, int times) => start + (end - start) * times;
    public override float Distance(float a, float b) => MathF.Abs(b - a);
}

internal sealed class Vector2Math : TweenMath<Vector2>
{
    public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public override Vector2 Add(Vector2 value, Vector2 offset) => value + offset;
    public override Vector2 Shift(Vector2 start, Vector2 end, int times) => start + (end - start) * times;
    public override float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
}

internal sealed class Vector3Math : TweenMath<Vector3>
{
    public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public override Vector3 Add(Vector3 value, Vector3 offset) => value + offset;
    public override Vector3 Shift(Vector3 start, Vector3 end, int times) => start + (end - start) * times;
    public override float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}

internal sealed class Vector4Math : TweenMath<Vector4>
{
    public override Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
    public override Vector4 Add(Vector4 value, Vector4 offset) => value + offset;
    public override Vector4 Shift(Vector4 start, Vector4 end, int times) => start + (end - start) * times;
    public override float Distance(Vector4 a, Vector4 b) => Vector4.Distance(a, b);
}

internal sealed class ColorMath : TweenMath<Color>
{
    public override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public override Color Add(Color value, Color offset) => new(value.R + offset.R, value.G + offset.G, value.B + offset.B, value.A + offset.A);
    public override Color Shift(Color start, Color end, int times) => Color.LerpUnclamped(start, end, times);
    public override float Distance(Color a, Color b) => Vector4.Distance(a.ToVector4(), b.ToVector4());
}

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

    public override Quaternion Shift(Quaternion start, Quaternion end, int times)
    {
        var delta = Quaternion.Normalize(end * Quaternion.Inverse(start));
        if (delta.W < 0)
            delta = -delta;
        var half = MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        var s = MathF.Sin(half);
        if (s < 1e-6f)
            return start;
        var axis = new Vector3(delta.X, delta.Y, delta.Z) / s;
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, 2f * half * times) * start);
    }

    public override float Distance(Quaternion a, Quaternion b) => MathUtil.Angle(a, b);
}

using System.Numerics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tweening;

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

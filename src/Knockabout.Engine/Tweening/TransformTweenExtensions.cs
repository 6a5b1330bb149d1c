using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tweening;

/// <summary>
/// Tweens of a transform's position, rotation and scale. Each one targets the transform, so
/// <c>Tweens.Kill(transform)</c> stops it and it dies quietly with the transform's object.
/// </summary>
public static class TransformTweenExtensions
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static ValueTween<Vector3> MoveTo(this Transform transform, Vector3 end, float duration)
        => Tweens.To(() => transform.Position, v => transform.Position = v, end, duration).SetTarget(transform);

    /// <summary>Moves one axis of the world position.</summary>
    public static ValueTween<float> MoveTo(this Transform transform, TweenAxis axis, float end, float duration)
        => Tweens.To(() => Get(transform.Position, axis), v => transform.Position = With(transform.Position, axis, v), end, duration).SetTarget(transform);

    /// <summary>Moves the local position to <paramref name="end"/>.</summary>
    public static ValueTween<Vector3> LocalMoveTo(this Transform transform, Vector3 end, float duration)
        => Tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration).SetTarget(transform);

    /// <summary>Moves one axis of the local position.</summary>
    public static ValueTween<float> LocalMoveTo(this Transform transform, TweenAxis axis, float end, float duration)
        => Tweens.To(() => Get(transform.LocalPosition, axis), v => transform.LocalPosition = With(transform.LocalPosition, axis, v), end, duration).SetTarget(transform);

    /// <summary>
    /// Moves the world position to <paramref name="end"/> in <paramref name="count"/> hops, each
    /// rising <paramref name="power"/> units above the straight path.
    /// </summary>
    public static ValueTween<Vector3> JumpTo(this Transform transform, Vector3 end, float power, int count, float duration)
        => Tweens.System.Add(new JumpTween(() => transform.Position, v => transform.Position = v, end, power, count, duration)).SetTarget(transform);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="endEuler"/> (degrees), by the shortest arc or angle by angle.</summary>
    public static Tween RotateTo(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest)
        => mode == RotateMode.Euler
            ? Tweens.To(() => transform.EulerAngles, v => transform.EulerAngles = v, endEuler, duration).SetTarget(transform)
            : transform.RotateTo(MathUtil.FromEulerDegrees(endEuler), duration);

    /// <summary>Turns the world rotation to <paramref name="end"/> along the shortest arc.</summary>
    public static ValueTween<Quaternion> RotateTo(this Transform transform, Quaternion end, float duration)
        => Tweens.To(() => transform.Rotation, v => transform.Rotation = v, end, duration).SetTarget(transform);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="endEuler"/> (degrees), by the shortest arc or angle by angle.</summary>
    public static Tween LocalRotateTo(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest)
        => mode == RotateMode.Euler
            ? Tweens.To(() => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, endEuler, duration).SetTarget(transform)
            : transform.LocalRotateTo(MathUtil.FromEulerDegrees(endEuler), duration);

    /// <summary>Turns the local rotation to <paramref name="end"/> along the shortest arc.</summary>
    public static ValueTween<Quaternion> LocalRotateTo(this Transform transform, Quaternion end, float duration)
        => Tweens.To(() => transform.LocalRotation, v => transform.LocalRotation = v, end, duration).SetTarget(transform);

    /// <summary>Turns so that forward points at <paramref name="worldPoint"/> (as seen when the tween is made), up kept towards +Y.</summary>
    public static ValueTween<Quaternion> LookAtTo(this Transform transform, Vector3 worldPoint, float duration)
    {
        var dir = worldPoint - transform.Position;
        var end = dir.LengthSquared() < 1e-12f ? transform.Rotation : MathUtil.LookRotation(dir, Vector3.UnitY);
        return transform.RotateTo(end, duration);
    }

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static ValueTween<Vector3> ScaleTo(this Transform transform, Vector3 end, float duration)
        => Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration).SetTarget(transform);

    /// <summary>Scales the local scale uniformly to <paramref name="end"/> on every axis.</summary>
    public static ValueTween<Vector3> ScaleTo(this Transform transform, float end, float duration)
        => transform.ScaleTo(new Vector3(end), duration);

    /// <summary>Scales one axis of the local scale.</summary>
    public static ValueTween<float> ScaleTo(this Transform transform, TweenAxis axis, float end, float duration)
        => Tweens.To(() => Get(transform.LocalScale, axis), v => transform.LocalScale = With(transform.LocalScale, axis, v), end, duration).SetTarget(transform);

    /// <summary>Slides a user-interface rectangle's anchored position (canvas units).</summary>
    public static ValueTween<Vector2> AnchoredMoveTo(this RectTransform rect, Vector2 end, float duration)
        => Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration).SetTarget(rect);

    /// <summary>Slides one axis (X or Y) of a user-interface rectangle's anchored position.</summary>
    public static ValueTween<float> AnchoredMoveTo(this RectTransform rect, TweenAxis axis, float end, float duration)
    {
        if (axis == TweenAxis.Z)
            throw new ArgumentOutOfRangeException(nameof(axis), axis, "An anchored position has X and Y only.");
        return Tweens.To(
            () => axis == TweenAxis.X ? rect.AnchoredPosition.X : rect.AnchoredPosition.Y,
            v => rect.AnchoredPosition = axis == TweenAxis.X ? rect.AnchoredPosition with { X = v } : rect.AnchoredPosition with { Y = v },
            end,
            duration).SetTarget(rect);
    }

    private static float Get(Vector3 v, TweenAxis axis) => axis switch
    {
        TweenAxis.X => v.X,
        TweenAxis.Y => v.Y,
        TweenAxis.Z => v.Z,
        _ => throw new ArgumentOutOfRangeException(nameof(axis), axis, "Not an axis."),
    };

    private static Vector3 With(Vector3 v, TweenAxis axis, float value) => axis switch
    {
        TweenAxis.X => v with { X = value },
        TweenAxis.Y => v with { Y = value },
        TweenAxis.Z => v with { Z = value },
        _ => throw new ArgumentOutOfRangeException(nameof(axis), axis, "Not an axis."),
    };
}

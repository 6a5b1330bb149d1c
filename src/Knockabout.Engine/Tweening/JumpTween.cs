using System.Numerics;

namespace Knockabout.Engine.Tweening;

/// <summary>
/// A move that hops: the position travels from start to end while its height gains a parabola of
/// <c>power</c> units per hop. The ease shapes the whole path, hops included, and every hop lands.
/// </summary>
internal sealed class JumpTween : ValueTween<Vector3>
{
    private readonly float _power;
    private readonly int _count;

    internal JumpTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int count, float duration)
        : base(getter, setter, end, duration)
    {
        if (count < 1)
            throw new ArgumentOutOfRangeException(nameof(count), count, "A jump makes at least one hop.");
        if (!float.IsFinite(power))
            throw new ArgumentOutOfRangeException(nameof(power), power, "A jump's power is a finite height.");
        _power = power;
        _count = count;
    }

    private protected override Vector3 Evaluate(Vector3 from, Vector3 to, float eased)
    {
        var p = from + (to - from) * eased;
        var hops = Math.Clamp(eased, 0f, 1f) * _count;
        var h = hops - MathF.Floor(hops);
        p.Y += _power * 4f * h * (1f - h);
        return p;
    }
}

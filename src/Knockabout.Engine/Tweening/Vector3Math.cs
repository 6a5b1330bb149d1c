/*
 * Supplies ValueTween with Vector3 arithmetic, computed per component except for the straight-line
 * distance.
 */
using System.Numerics;

namespace Knockabout.Engine.Tweening;

internal sealed class Vector3Math : TweenMath<Vector3>
{
    /// <summary>
    /// t is not clamped, so 1.1 lands a tenth beyond b.
    /// </summary>
    public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public override Vector3 Add(Vector3 value, Vector3 offset) => value + offset;
    public override Vector3 Shift(Vector3 start, Vector3 end, int times) => start + (end - start) * times;
    public override float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}

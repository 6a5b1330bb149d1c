/*
 * Supplies ValueTween with Vector4 arithmetic, treating all four components alike.
 */
using System.Numerics;

namespace Knockabout.Engine.Tweening;

internal sealed class Vector4Math : TweenMath<Vector4>
{
    public override Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
    public override Vector4 Add(Vector4 value, Vector4 offset) => value + offset;
    /// <summary>
    /// ValueTween passes the loop number, then one more, so each loop starts where the last ended.
    /// </summary>
    public override Vector4 Shift(Vector4 start, Vector4 end, int times) => start + (end - start) * times;
    public override float Distance(Vector4 a, Vector4 b) => Vector4.Distance(a, b);
}

/*
 * Supplies ValueTween with the Vector2 arithmetic for blending, relative ends, incremental loops
 * and distance.
 */
using System.Numerics;

namespace Knockabout.Engine.Tweening;

internal sealed class Vector2Math : TweenMath<Vector2>
{
    public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public override Vector2 Add(Vector2 value, Vector2 offset) => value + offset;
    /// <summary>
    /// Loop 2 of a 10-to-15 tween starts at 20.
    /// </summary>
    public override Vector2 Shift(Vector2 start, Vector2 end, int times) => start + (end - start) * times;
    public override float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
}

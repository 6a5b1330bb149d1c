/*
 * Plain float arithmetic for tweens; t is not clamped, so Lerp(0, 10, 1.1) gives 11 when an ease
 * overshoots.
 */
namespace Knockabout.Engine.Tweening;

internal sealed class FloatMath : TweenMath<float>
{
    public override float Lerp(float a, float b, float t) => a + (b - a) * t;
    public override float Add(float value, float offset) => value + offset;
    public override float Shift(float start, float end, int times) => start + (end - start) * times;
    public override float Distance(float a, float b) => MathF.Abs(b - a);
}

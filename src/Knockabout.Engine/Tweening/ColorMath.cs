/*
 * Lets colours be blended, offset and measured per channel, alpha included; sums are not clamped
 * here.
 */
using System.Numerics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tweening;

internal sealed class ColorMath : TweenMath<Color>
{
    public override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public override Color Add(Color value, Color offset) => new(value.R + offset.R, value.G + offset.G, value.B + offset.B, value.A + offset.A);
    /// <summary>
    /// Whole numbers serve as the blend factor: times 2 gives start + 2 × (end − start).
    /// </summary>
    public override Color Shift(Color start, Color end, int times) => Color.LerpUnclamped(start, end, times);
    public override float Distance(Color a, Color b) => Vector4.Distance(a.ToVector4(), b.ToVector4());
}

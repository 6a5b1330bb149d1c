using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tweening;

/// <summary>Tweens of a material's colour, alpha and texture offset; each targets the material.</summary>
public static class MaterialTweenExtensions
{
    /// <summary>Tweens the colour, alpha included.</summary>
    public static ValueTween<Color> ColorTo(this Material material, Color end, float duration)
        => Tweens.To(() => material.Color, c => material.Color = c, end, duration).SetTarget(material);

    /// <summary>Tweens the colour's alpha only (0..1).</summary>
    public static ValueTween<float> FadeTo(this Material material, float alpha, float duration)
        => Tweens.To(() => material.Color.A, a => material.Color = material.Color with { A = a }, alpha, duration).SetTarget(material);
}

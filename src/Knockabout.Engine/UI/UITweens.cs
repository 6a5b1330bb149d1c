using Knockabout.Engine.Rendering;
using Knockabout.Engine.Tweening;

namespace Knockabout.Engine.UI;

/// <summary>
/// Tweens of the UI's values (game time and ease OutQuad by default, like every tween). Each
/// targets the component it changes, so killing by that component stops it and destroying the
/// component kills it safely.
/// </summary>
public static class UITweens
{
    /// <summary>Tweens a graphic's colour, alpha included.</summary>
    public static ValueTween<Color> ColorTo(this Graphic graphic, Color end, float duration)
        => Tweens.To(() => graphic.Color, c => graphic.Color = c, end, duration).SetTarget(graphic);

    /// <summary>Fades a graphic's colour alpha (0..1), leaving its RGB.</summary>
    public static ValueTween<float> FadeTo(this Graphic graphic, float alpha, float duration)
        => Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), alpha, duration).SetTarget(graphic);

    /// <summary>Tweens an image's fill amount (0..1; it only shows on a filled image).</summary>
    public static ValueTween<float> FillAmountTo(this Image image, float end, float duration)
        => Tweens.To(() => image.FillAmount, f => image.FillAmount = f, end, duration).SetTarget(image);

    /// <summary>Fades a canvas group's alpha (0..1), and with it everything under it.</summary>
    public static ValueTween<float> FadeTo(this CanvasGroup group, float alpha, float duration)
        => Tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group);

    /// <summary>Scrolls vertically to a normalized position (0 bottom .. 1 top).</summary>
    public static ValueTween<float> VerticalNormalizedPositionTo(this ScrollRect scroll, float end, float duration)
        => Tweens.To(() => scroll.VerticalNormalizedPosition, p => scroll.VerticalNormalizedPosition = p, end, duration).SetTarget(scroll);

    /// <summary>
    /// Types <paramref name="end"/> over the text's current value, characters replacing characters
    /// from the left; with <paramref name="richText"/> tags are written whole and count as no characters.
    /// </summary>
    public static Tween TextTo(this Text text, string end, float duration, bool richText = true)
        => Tweens.Text(() => text.Value, v => text.Value = v, end, duration, richText).SetTarget(text);
}

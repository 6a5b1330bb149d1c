using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.UI;

/// <summary>
/// A text on its rect, drawn with the game's font (regular and bold). With <see cref="RichText"/>
/// on, the markup of <see cref="Engine.UI.RichText"/> styles parts of it.
/// </summary>
public sealed class Text : Graphic
{
    private TextLayout? _cached;
    private (string Value, float Size, bool Bold, bool Rich, bool Wrap, bool BestFit, TextAnchor Alignment, float Spacing, Rect Rect, IFontMetrics Metrics) _cacheKey;

    /// <summary>Texts let the pointer through unless made raycast targets: a caption over the level must not block a tap on it.</summary>
    public Text() => RaycastTarget = false;

    /// <summary>The string shown (with markup when <see cref="RichText"/> is on).</summary>
    public string Value { get; set; } = string.Empty;

    /// <summary>In canvas units (the height of a capital plus ascenders, as in a word processor).</summary>
    public float FontSize { get; set; } = 48f;

    public bool Bold { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool RichText { get; set; } = true;

    /// <summary>Break lines at spaces to fit the rect's width; when off, lines run past the rect.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrink the font (down to <see cref="MinFontSize"/>) until the text fits its rect.</summary>
    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = 16f;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>An outline around the letters, in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.85f);

    /// <summary>The text laid out in its rect with the runtime's metrics (cached until something changes).</summary>
    public TextLayout GetLayout() => GetLayout(Metrics);

    /// <summary>The text laid out in its rect with the given metrics (cached until something changes).</summary>
    public TextLayout GetLayout(IFontMetrics metrics) => GetLayout(metrics, RectTransform.LayoutRect);

    /// <summary>The text laid out in a given rect (the drawer passes the rect of its draw item).</summary>
    public TextLayout GetLayout(IFontMetrics metrics, Rect rect)
    {
        var key = (Value, FontSize, Bold, RichText, Wrap, BestFit, Alignment, LineSpacing, rect, metrics);
        if (_cached is not null && _cacheKey == key)
            return _cached;
        var size = FontSize;
        var layout = TextLayout.Build(Value, rect, size, Bold, RichText, Wrap, Alignment, LineSpacing, metrics);
        if (BestFit)
        {
            for (var i = 0; i < 24 && size > MinFontSize && !Fits(layout, rect); i++)
            {
                size = MathF.Max(MinFontSize, size * 0.92f);
                layout = TextLayout.Build(Value, rect, size, Bold, RichText, Wrap, Alignment, LineSpacing, metrics);
            }
        }
        _cached = layout;
        _cacheKey = key;
        return layout;
    }

    /// <summary>The width and height the text needs on one line per paragraph, in canvas units, with the runtime's metrics.</summary>
    public System.Numerics.Vector2 GetPreferredSize() => GetPreferredSize(Metrics);

    /// <summary>The width and height the text needs on one line per paragraph, in canvas units.</summary>
    public System.Numerics.Vector2 GetPreferredSize(IFontMetrics metrics)
        => TextLayout.Build(Value, new Rect(0, 0, float.PositiveInfinity, 0), FontSize, Bold, RichText, false, TextAnchor.UpperLeft, LineSpacing, metrics).BlockSize;

    private IFontMetrics Metrics => SceneObject.Runtime.FindSystem<UISystem>()?.FontMetrics ?? ApproximateFontMetrics.Instance;

    private static bool Fits(TextLayout layout, Rect rect) => layout.BlockSize.X <= rect.Width + 0.5f && layout.BlockSize.Y <= rect.Height + 0.5f;
}

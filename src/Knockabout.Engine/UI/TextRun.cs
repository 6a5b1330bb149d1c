using System.Numerics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>
/// One piece of laid-out text in one style: its top-left in the text's layout space (canvas
/// units, y down), its size, and the colour its markup gives it (null: the text's own colour).
/// </summary>
public readonly record struct TextRun(string Text, Vector2 Position, float FontSize, bool Bold, Color? MarkupColor, float Width)
{
    /// <summary>The colour to draw with: the markup's, its alpha multiplied by the text's (so fading a text fades its coloured words), else the text's.</summary>
    public Color Resolve(Color textColor) => MarkupColor is { } c ? c.WithAlpha(c.A * textColor.A) : textColor;
}

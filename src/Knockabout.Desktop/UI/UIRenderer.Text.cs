/*
 * Paints a text graphic run by run: the layout supplies positioned runs, and each is drawn as
 * shadow, then outline, then fill, so later passes cover earlier ones. DrawItem has already pushed
 * the item's transform, so positions here are in the item's own space.
 */
using System.Numerics;
using Knockabout.Engine.UI;
using Raylib_cs;
using EColor = Knockabout.Engine.Rendering.Color;

namespace Knockabout.Desktop.UI;

public sealed partial class UIRenderer
{
    /// <summary>
    /// Diagonals use about 1/√2 per axis so their copies land as far out as the straight ones:
    /// width 4 shifts them by about 2.83 each way.
    /// </summary>
    private static readonly Vector2[] s_outlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private void DrawText(Text text, Rect rect, EColor tint)
    {
        if (string.IsNullOrEmpty(text.Value))
            return;
        var layout = text.GetLayout(_fonts, rect);
        foreach (var run in layout.Runs)
        {
            var font = _fonts.Get(run.Bold);
            var size = _fonts.RaylibSize(run.FontSize);
            var color = run.Resolve(text.Color) * tint;
            // An invisible fill drops its shadow and outline too, since both are multiplied by
            // this alpha.
            if (color.A <= 0f)
                continue;
            if (text.ShadowColor.A > 0f)
            {
                var shadow = ToRaylib(text.ShadowColor.WithAlpha(text.ShadowColor.A * color.A));
                // Y is negated because drawing has y growing downward: offset (2, -3) lands 2
                // right and 3 down.
                Raylib.DrawTextEx(font, run.Text, run.Position + new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y), size, 0f, shadow);
            }
            if (text.OutlineWidth > 0f)
            {
                var outline = ToRaylib(text.OutlineColor.WithAlpha(text.OutlineColor.A * color.A));
                foreach (var d in s_outlineDirections)
                    Raylib.DrawTextEx(font, run.Text, run.Position + d * text.OutlineWidth, size, 0f, outline);
            }
            Raylib.DrawTextEx(font, run.Text, run.Position, size, 0f, ToRaylib(color));
        }
    }
}

/*
 * Turns a string into positioned, single-style pieces of text. Build splits the styled spans into
 * words, spaces and breaks, packs these into lines by measured width, sums the line heights to
 * place the whole block in the rect, then merges neighbours of equal style into runs. Item
 * positions are relative to their line until EmitRuns adds the line's left edge and top, since
 * alignment needs the finished line widths and block height. Widths and line heights come from the
 * metrics passed in, so a layout only fits a drawer that uses the same metrics.
 */
using System.Numerics;
using System.Text;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>A text broken into lines and placed in its rect; what the drawer draws and what headless code can measure.</summary>
public sealed class TextLayout
{
    internal TextLayout(List<TextRun> runs, Vector2 blockSize, float fontSize, int lineCount)
    {
        Runs = runs;
        BlockSize = blockSize;
        FontSize = fontSize;
        LineCount = lineCount;
    }

    /// <summary>
    /// In reading order. Pieces of nothing but spaces are left out, so a line may have no run at
    /// all.
    /// </summary>
    public IReadOnlyList<TextRun> Runs { get; }

    /// <summary>Width of the widest line and height of all lines, in canvas units.</summary>
    public Vector2 BlockSize { get; }

    /// <summary>The font size used (smaller than the text's own when best fit shrank it).</summary>
    public float FontSize { get; }

    /// <summary>
    /// Counts blank lines too, and is at least 1, even for an empty text.
    /// </summary>
    public int LineCount { get; }

    /// <summary>
    /// A piece of a word, a stretch of spaces, or a line break. A break has empty text but keeps
    /// its size scale, which gives a blank line its height.
    /// </summary>
    private readonly record struct Fragment(string Text, bool Bold, Color? Color, float SizeScale, bool IsSpace, bool IsBreak);

    /// <summary>
    /// X is measured from the line's left edge, and Width is the sum of the item widths. MaxScale
    /// stays 0 until an item or a break sets it; readers then take 1 instead.
    /// </summary>
    private sealed class Line
    {
        public readonly List<(Fragment Fragment, float X, float Width)> Items = new();
        public float Width;
        public float MaxScale;
    }

    /// <summary>Lays out <paramref name="text"/> in <paramref name="rect"/> (layout space).</summary>
    public static TextLayout Build(string text, Rect rect, float fontSize, bool bold, bool richText, bool wrap, TextAnchor alignment, float lineSpacing, IFontMetrics metrics)
    {
        var fragments = Tokenize(richText ? RichText.Parse(text, fontSize, bold) : [new RichTextSpan(text, bold, null)]);
        // With wrapping off the limit is infinite, so only explicit breaks start a new line.
        var lines = BreakLines(fragments, fontSize, wrap ? rect.Width : float.PositiveInfinity, metrics);
        var lineHeights = new float[lines.Count];
        var blockHeight = 0f;
        var blockWidth = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            // A text ending in a newline has a last line with no items and scale 0; taking 1 gives
            // it a normal height.
            var scale = lines[i].MaxScale > 0 ? lines[i].MaxScale : 1f;
            lineHeights[i] = metrics.LineHeight(fontSize * scale) * lineSpacing;
            blockHeight += lineHeights[i];
            blockWidth = MathF.Max(blockWidth, lines[i].Width);
        }
        // Relies on the enum's order, three columns in each of three rows: LowerCenter is 7, so
        // column 7 % 3 = 1 and row 7 / 3 = 2.
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        // A block taller than its rect is not cut. With height 100 and a block of 140, the middle
        // row starts at -20 and overflows equally at both ends.
        var y = rect.Y + row switch
        {
            0 => 0f,
            1 => (rect.Height - blockHeight) * 0.5f,
            _ => rect.Height - blockHeight,
        };
        var runs = new List<TextRun>();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // Each line is aligned by its own width. The left column never reads the rect's width,
            // so an infinite width gives finite positions only there.
            var x0 = rect.X + column switch
            {
                0 => 0f,
                1 => (rect.Width - line.Width) * 0.5f,
                _ => rect.Width - line.Width,
            };
            EmitRuns(line, x0, y, lineHeights[i], fontSize, runs, metrics);
            y += lineHeights[i];
        }
        return new TextLayout(runs, new Vector2(blockWidth, blockHeight), fontSize, lines.Count);
    }

    /// <summary>
    /// Splits at changes between spaces and other characters: "a  b" gives "a", two spaces, "b". A
    /// span's end also splits, so a word styled in parts yields several fragments, which BreakLines
    /// keeps together.
    /// </summary>
    private static List<Fragment> Tokenize(List<RichTextSpan> spans)
    {
        var list = new List<Fragment>();
        foreach (var span in spans)
        {
            var sb = new StringBuilder();
            void Flush(bool isSpace)
            {
                if (sb.Length == 0)
                    return;
                list.Add(new Fragment(sb.ToString(), span.Bold, span.Color, span.SizeScale, isSpace, false));
                sb.Clear();
            }
            var inSpace = false;
            foreach (var c in span.Text)
            {
                // Dropped so that "\r\n" counts as one break.
                if (c == '\r')
                    continue;
                if (c == '\n')
                {
                    Flush(inSpace);
                    list.Add(new Fragment(string.Empty, span.Bold, span.Color, span.SizeScale, false, true));
                    inSpace = false;
                    continue;
                }
                var space = c == ' ' || c == '\t';
                if (space != inSpace)
                {
                    Flush(inSpace);
                    inSpace = space;
                }
                sb.Append(c == '\t' ? ' ' : c);
            }
            Flush(inSpace);
        }
        return list;
    }

    private static List<Line> BreakLines(List<Fragment> fragments, float fontSize, float maxWidth, IFontMetrics metrics)
    {
        var lines = new List<Line> { new() };
        var i = 0;
        while (i < fragments.Count)
        {
            var f = fragments[i];
            var line = lines[^1];
            if (f.IsBreak)
            {
                // The break's own scale counts for the line it ends, so a blank line inside large
                // markup is as tall as that markup asks.
                line.MaxScale = MathF.Max(line.MaxScale, f.SizeScale);
                lines.Add(new Line());
                i++;
                continue;
            }
            if (f.IsSpace)
            {
                // Spaces at the start of a wrapped line are dropped; leading spaces of the text are kept.
                if (line.Items.Count > 0 || lines.Count == 1 || (i > 0 && fragments[i - 1].IsBreak))
                    Append(line, f, metrics.MeasureWidth(f.Text, fontSize * f.SizeScale, f.Bold));
                i++;
                continue;
            }
            // A word may span several styled fragments: measure all of it before placing it.
            var end = i;
            var wordWidth = 0f;
            while (end < fragments.Count && !fragments[end].IsSpace && !fragments[end].IsBreak)
            {
                wordWidth += metrics.MeasureWidth(fragments[end].Text, fontSize * fragments[end].SizeScale, fragments[end].Bold);
                end++;
            }
            // With a limit of 100, a line at 65 and a word of 40 make 105, so the word moves down.
            // A line without a word yet takes the word whatever its width: words are never split,
            // and an overlong one sticks out.
            if (line.Items.Count > 0 && line.Width + wordWidth > maxWidth + 0.01f && HasWord(line))
            {
                TrimTrailingSpaces(line);
                line = new Line();
                lines.Add(line);
            }
            for (var k = i; k < end; k++)
                Append(line, fragments[k], metrics.MeasureWidth(fragments[k].Text, fontSize * fragments[k].SizeScale, fragments[k].Bold));
            i = end;
        }
        // Covers lines ended by a break or by the end of the text, so that trailing spaces don't
        // shift centred or right-aligned lines.
        foreach (var line in lines)
            TrimTrailingSpaces(line);
        return lines;
    }

    private static bool HasWord(Line line)
    {
        foreach (var item in line.Items)
        {
            if (!item.Fragment.IsSpace)
                return true;
        }
        return false;
    }

    private static void Append(Line line, Fragment f, float width)
    {
        line.Items.Add((f, line.Width, width));
        line.Width += width;
        line.MaxScale = MathF.Max(line.MaxScale, f.SizeScale);
    }

    private static void TrimTrailingSpaces(Line line)
    {
        // The first item is kept, so a line made of a single stretch of spaces keeps its width.
        while (line.Items.Count > 1 && line.Items[^1].Fragment.IsSpace)
        {
            line.Width -= line.Items[^1].Width;
            line.Items.RemoveAt(line.Items.Count - 1);
        }
    }

    private static void EmitRuns(Line line, float x0, float top, float lineHeight, float fontSize, List<TextRun> runs, IFontMetrics metrics)
    {
        var maxScale = line.MaxScale > 0 ? line.MaxScale : 1f;
        var k = 0;
        while (k < line.Items.Count)
        {
            var first = line.Items[k].Fragment;
            var sb = new StringBuilder(first.Text);
            var x = line.Items[k].X;
            var width = line.Items[k].Width;
            var next = k + 1;
            // Items lie edge to edge, so equal neighbours can join into one run with the first
            // item's X and the summed width.
            while (next < line.Items.Count && SameStyle(line.Items[next].Fragment, first))
            {
                sb.Append(line.Items[next].Fragment.Text);
                width += line.Items[next].Width;
                next++;
            }
            // At font size 40, a half-scale piece beside full-scale text is drawn at size 20 and
            // moved down by (1 - 0.5) * 40 * 0.8 = 16. Extra line spacing is split evenly above
            // and below.
            var size = fontSize * first.SizeScale;
            // Smaller pieces of a line sit on its baseline, about four fifths down a line of the largest size.
            var y = top + (lineHeight - metrics.LineHeight(fontSize * maxScale)) * 0.5f + (maxScale - first.SizeScale) * fontSize * 0.8f;
            var textOut = sb.ToString();
            // Skipping a blank run leaves its gap intact, because later items already have their
            // X.
            if (textOut.Trim().Length > 0)
                runs.Add(new TextRun(textOut, new Vector2(x0 + x, y), size, first.Bold, first.Color, width));
            k = next;
        }
    }

    private static bool SameStyle(Fragment a, Fragment b) => a.Bold == b.Bold && a.Color == b.Color && a.SizeScale == b.SizeScale;
}

using System.Globalization;
using System.Text;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>
/// The small markup texts understand: <c>&lt;b&gt;…&lt;/b&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> or
/// <c>#RRGGBBAA</c> or a plain colour name (white, black, red, green, blue, yellow, gray, orange)
/// closed by <c>&lt;/color&gt;</c>, and <c>&lt;size=N&gt;…&lt;/size&gt;</c> with N in percent of the font size
/// ("150%") or in canvas units. Anything else between angle brackets is shown as typed. Tags nest;
/// an unclosed tag runs to the end.
/// </summary>
public static class RichText
{
    /// <summary>Splits markup into styled spans (adjacent text of one style is one span).</summary>
    public static List<RichTextSpan> Parse(string text, float baseSize, bool baseBold = false)
    {
        var spans = new List<RichTextSpan>();
        var bold = 0;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var current = new StringBuilder();
        void Flush()
        {
            if (current.Length == 0)
                return;
            spans.Add(new RichTextSpan(current.ToString(), baseBold || bold > 0, colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : 1f));
            current.Clear();
        }
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryReadTag(text, i, out var tag, out var end))
            {
                var handled = true;
                if (tag == "b")
                {
                    Flush();
                    bold++;
                }
                else if (tag == "/b")
                {
                    Flush();
                    bold = Math.Max(0, bold - 1);
                }
                else if (tag.StartsWith("color=", StringComparison.Ordinal) && TryParseColor(tag[6..], out var color))
                {
                    Flush();
                    colors.Push(color);
                }
                else if (tag == "/color")
                {
                    Flush();
                    if (colors.Count > 0)
                        colors.Pop();
                }
                else if (tag.StartsWith("size=", StringComparison.Ordinal) && TryParseSize(tag[5..], baseSize, out var scale))
                {
                    Flush();
                    sizes.Push(scale);
                }
                else if (tag == "/size")
                {
                    Flush();
                    if (sizes.Count > 0)
                        sizes.Pop();
                }
                else
                    handled = false;
                if (handled)
                {
                    i = end;
                    continue;
                }
            }
            current.Append(text[i]);
            i++;
        }
        Flush();
        return spans;
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var span in Parse(text, 1f))
            sb.Append(span.Text);
        return sb.ToString();
    }

    /// <summary>How many characters show (tags not counted).</summary>
    public static int VisibleLength(string text) => Strip(text).Length;

    /// <summary>
    /// The markup cut after <paramref name="visibleCount"/> shown characters, every tag before the
    /// cut kept (so the typed part keeps its styles). Open tags are left open; they run to the end.
    /// </summary>
    public static string Truncate(string text, int visibleCount)
    {
        if (visibleCount <= 0)
            return string.Empty;
        var sb = new StringBuilder(text.Length);
        var shown = 0;
        var i = 0;
        while (i < text.Length && shown < visibleCount)
        {
            if (text[i] == '<' && TryReadTag(text, i, out var tag, out var end) && IsKnownTag(tag))
            {
                sb.Append(text, i, end - i);
                i = end;
                continue;
            }
            sb.Append(text[i]);
            shown++;
            i++;
        }
        // Closing tags right after the cut belong to the shown part.
        while (i < text.Length && text[i] == '<' && TryReadTag(text, i, out var closing, out var closingEnd) && closing.StartsWith('/') && IsKnownTag(closing))
        {
            sb.Append(text, i, closingEnd - i);
            i = closingEnd;
        }
        return sb.ToString();
    }

    private static bool IsKnownTag(string tag)
        => tag is "b" or "/b" or "/color" or "/size"
           || (tag.StartsWith("color=", StringComparison.Ordinal) && TryParseColor(tag[6..], out _))
           || (tag.StartsWith("size=", StringComparison.Ordinal) && TryParseSize(tag[5..], 1f, out _));

    private static bool TryReadTag(string text, int start, out string tag, out int end)
    {
        var close = text.IndexOf('>', start + 1);
        var nextOpen = text.IndexOf('<', start + 1);
        if (close < 0 || (nextOpen >= 0 && nextOpen < close) || close - start > 32)
        {
            tag = string.Empty;
            end = start;
            return false;
        }
        tag = text.Substring(start + 1, close - start - 1).Trim().Replace("\"", "", StringComparison.Ordinal).ToLowerInvariant();
        end = close + 1;
        return true;
    }

    private static bool TryParseColor(string value, out Color color)
    {
        color = value switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "gray" or "grey" => Color.Gray,
            "orange" => new Color(1f, 0.65f, 0f),
            _ => default,
        };
        if (color != default)
            return true;
        return value.StartsWith('#') && Color.TryParseHex(value, out color);
    }

    private static bool TryParseSize(string value, float baseSize, out float scale)
    {
        scale = 1f;
        var percent = value.EndsWith('%');
        if (!float.TryParse(percent ? value[..^1] : value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || n <= 0 || float.IsInfinity(n))
            return false;
        if (percent)
            scale = n / 100f;
        else if (baseSize > 0)
            scale = n / baseSize;
        else
            return false;
        return true;
    }
}

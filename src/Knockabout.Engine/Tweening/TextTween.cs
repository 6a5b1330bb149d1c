using System.Text;

namespace Knockabout.Engine.Tweening;

/// <summary>
/// Types a text out: the characters of the end text replace those of the start text one by one,
/// from the left. With rich text, tags such as <c>&lt;b&gt;</c> count as no characters and are
/// written whole. Speed-based, the speed is in characters per second.
/// </summary>
internal sealed class TextTween : Tween
{
    private readonly Func<string> _getter;
    private readonly Action<string> _setter;
    private readonly string _end;
    private readonly bool _richText;
    private readonly StringBuilder _builder = new();
    private string _start = "";
    private int _endVisible;
    private int _shown = -1;

    internal TextTween(Func<string> getter, Action<string> setter, string end, float duration, bool richText)
        : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _end = end ?? throw new ArgumentNullException(nameof(end));
        _richText = richText;
    }

    private protected override void OnBegin()
    {
        _start = _getter() ?? "";
        _endVisible = VisibleLength(_end);
        _shown = -1;
    }

    private protected override float MeasureDistance() => _endVisible;

    private protected override void Render(int previousLoop, bool silent)
    {
        var eased = Math.Clamp(EaseCurve.Evaluate(Ease, LoopProgress(CurrentLoop, CurrentLoopTime, AtEnd)), 0f, 1f);
        var count = (int)MathF.Round(eased * _endVisible);
        if (count == _shown)
            return; // the text only changes when a character is added: no new string every frame
        _shown = count;
        _setter(Compose(count));
    }

    private string Compose(int count)
    {
        if (count >= _endVisible)
            return _end;
        var startVisible = VisibleLength(_start);
        if (count == 0 && startVisible == 0)
            return _start;
        _builder.Clear();
        _builder.Append(_end, 0, Cut(_end, count));
        if (count < startVisible)
        {
            var from = Cut(_start, count);
            _builder.Append(_start, from, _start.Length - from);
        }
        return _builder.ToString();
    }

    private int VisibleLength(string s)
    {
        var n = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var tagEnd = TagEnd(s, i);
            if (tagEnd >= 0)
                i = tagEnd;
            else
                n++;
        }
        return n;
    }

    /// <summary>The index just past <paramref name="visible"/> visible characters and any tags that follow them.</summary>
    private int Cut(string s, int visible)
    {
        var i = 0;
        var n = 0;
        while (i < s.Length)
        {
            var tagEnd = TagEnd(s, i);
            if (tagEnd >= 0)
            {
                i = tagEnd + 1;
                continue;
            }
            if (n == visible)
                break;
            n++;
            i++;
        }
        return i;
    }

    /// <summary>The index of the closing '&gt;' when a rich-text tag starts at <paramref name="i"/>, else -1.</summary>
    private int TagEnd(string s, int i)
    {
        if (!_richText || s[i] != '<')
            return -1;
        for (var j = i + 1; j < s.Length; j++)
        {
            if (s[j] == '>')
                return j > i + 1 ? j : -1;
            if (s[j] == '<')
                return -1;
        }
        return -1;
    }
}

using System.Globalization;
using System.Text;

namespace Knockabout.Game.Content;

/// <summary>A fault in an authored data file: which file, where in it (a JSON path or a line) and why.</summary>
public sealed record DataError(string File, string Place, string Reason)
{
    /// <summary>
    /// <c>FILE: PLACE: reason</c> on one line: a control character that came from the file (a
    /// line break in a quoted value) is written as its escape, so one fault is always one line.
    /// </summary>
    public override string ToString() => $"{OneLine(File)}: {OneLine(Place)}: {OneLine(Reason)}";

    private static string OneLine(string text)
    {
        if (!text.Any(char.IsControl))
            return text;
        var b = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (char.IsControl(c))
                b.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else
                b.Append(c);
        }
        return b.ToString();
    }
}

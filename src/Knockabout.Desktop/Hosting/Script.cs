/*
 * Turns the text of an input script into a list of typed commands, checking all that can be
 * checked without a running game. Load reads the file and hands its text to Parse, which takes
 * each line through Tokenize and then ParseCommand. A bad line makes these throw FormatException;
 * Parse catches it, adds the line number and goes on to the next line. The constructor is private
 * and reached only when no line failed, so a Script never holds part of a bad file. ScriptPlayer
 * runs the commands in order and names Source and the command's line when one fails.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;

namespace Knockabout.Desktop.Hosting;

/// <summary>
/// A parsed input script: one command a line, <c>#</c> starts a comment (outside quotes), blank
/// lines are skipped. Points are X Y in canvas units (0..1080 × 0..1920, origin top left).
/// </summary>
public sealed class Script
{
    private Script(string source, IReadOnlyList<ScriptCommand> commands)
    {
        Source = source;
        Commands = commands;
    }

    /// <summary>The file name used in messages.</summary>
    public string Source { get; }

    /// <summary>
    /// In script order, with blank and comment lines left out, so an index here is not a line
    /// number.
    /// </summary>
    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>Reads and parses a script file.</summary>
    /// <exception cref="ScriptException">The file cannot be read or has bad lines (all of them are listed).</exception>
    public static Script Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException([new ScriptError(path, 0, $"cannot read the script: {e.Message}")]);
        }
        return Parse(text, path);
    }

    /// <summary>Parses script text; <paramref name="source"/> names it in messages.</summary>
    /// <exception cref="ScriptException">Bad lines, all of them listed.</exception>
    public static Script Parse(string text, string source)
    {
        var commands = new List<ScriptCommand>();
        var errors = new List<ScriptError>();
        // Splitting on '\n' alone leaves a '\r' at the end of Windows lines; Tokenize skips it as
        // white space.
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = i + 1;
            try
            {
                var tokens = Tokenize(lines[i]);
                if (tokens.Count > 0)
                    commands.Add(ParseCommand(line, tokens));
            }
            catch (FormatException e)
            {
                // Each bad line gives one error, for its first fault. Only FormatException is
                // gathered, so a helper that threw another type would end the parse at once.
                errors.Add(new ScriptError(source, line, e.Message));
            }
        }
        if (errors.Count > 0)
            throw new ScriptException(errors);
        return new Script(source, commands);
    }

    private static ScriptCommand ParseCommand(int line, List<Token> t)
    {
        var name = t[0].Text;
        if (t[0].Quoted)
            throw new FormatException($"a command cannot be quoted: \"{name}\"");
        // Names match by exact case: "Wait" is an unknown command.
        switch (name)
        {
            case "wait":
                Expect(t, 1, "wait SECONDS");
                return new ScriptCommand.Wait(line, Seconds(t[1]));
            case "frames":
                Expect(t, 1, "frames N");
                return new ScriptCommand.Frames(line, Count(t[1], "N"));
            case "press":
                Expect(t, 2, "press X Y");
                return new ScriptCommand.Press(line, Point(t[1], t[2]));
            case "move":
                Expect(t, 2, "move X Y");
                return new ScriptCommand.Move(line, Point(t[1], t[2]));
            case "release":
                Expect(t, 0, "release");
                return new ScriptCommand.Release(line);
            case "back":
                Expect(t, 0, "back");
                return new ScriptCommand.Back(line);
            case "tuner":
                Expect(t, 0, "tuner");
                return new ScriptCommand.Tuner(line);
            case "tap":
                Expect(t, 2, "tap X Y");
                return new ScriptCommand.Tap(line, Point(t[1], t[2]));
            case "click":
                Expect(t, 1, "click NAME");
                // Quoted or not, the text is the name; one with spaces or a '#' needs the quotes.
                return new ScriptCommand.Click(line, t[1].Text);
            case "pressbone":
                Expect(t, 2, "pressbone I BONE");
                return new ScriptCommand.PressBone(line, Count(t[1], "I"), Bone(t[2]));
            case "setpref":
                Expect(t, 2, "setpref KEY VALUE");
                return new ScriptCommand.SetPref(line, t[1].Text, Value(t[2]));
            case "expectpref":
                Expect(t, 2, "expectpref KEY VALUE");
                return new ScriptCommand.ExpectPref(line, t[1].Text, Value(t[2]));
            default:
                throw new FormatException($"unknown command '{name}'");
        }
    }

    private static void Expect(List<Token> t, int arguments, string usage)
    {
        // The list includes the command's name, hence the minus 1: "press 5" is two tokens and one
        // argument, so the singular goes with a count of 2.
        if (t.Count - 1 != arguments)
            throw new FormatException($"expected '{usage}', got {t.Count - 1} argument{(t.Count == 2 ? "" : "s")}");
    }

    private static float Seconds(Token t)
    {
        // TryParse also accepts "NaN" and "Infinity", so finiteness is checked apart. Zero is
        // allowed and lets no frame pass.
        if (!t.Quoted && float.TryParse(t.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s) && s >= 0)
            return s;
        throw new FormatException($"SECONDS must be a number of 0 or more, not '{t.Text}'");
    }

    private static int Count(Token t, string what)
    {
        // NumberStyles.None takes digits only, so "-1", "+1" and "1,000" fail, as does a number
        // past int.MaxValue.
        if (!t.Quoted && int.TryParse(t.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            return n;
        throw new FormatException($"{what} must be a whole number of 0 or more, not '{t.Text}'");
    }

    private static Vector2 Point(Token x, Token y)
        => new(Coordinate(x, "X", Screen.CanvasWidth), Coordinate(y, "Y", Screen.CanvasHeight));

    private static float Coordinate(Token t, string what, float max)
    {
        if (t.Quoted || !float.TryParse(t.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new FormatException($"{what} must be a number, not '{t.Text}'");
        // Both edges count as on the canvas. X is checked before Y, so a line with both wrong
        // reports X.
        if (v < 0 || v > max)
            throw new FormatException($"{what} = {t.Text} is off the canvas (0 to {max})");
        return v;
    }

    private static BoneId Bone(Token t)
    {
        // Only the exact names: Enum.Parse would also take numbers and comma lists.
        if (!t.Quoted && Enum.GetNames<BoneId>().Contains(t.Text, StringComparer.Ordinal))
            return Enum.Parse<BoneId>(t.Text);
        throw new FormatException($"unknown bone '{t.Text}'; bones are {string.Join(", ", Enum.GetNames<BoneId>())}");
    }

    /// <summary>
    /// The boxed type matters as much as the value, because ScriptPlayer picks the store's int,
    /// float or string call by it: 5 gives an int, 5.0 and 1e3 a float, "5" in quotes a string. The
    /// whole number must be tried first, since a float parse would take 5 too.
    /// </summary>
    private static object Value(Token t)
    {
        if (t.Quoted)
            return t.Text;
        if (int.TryParse(t.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
            return i;
        // A whole number past the integer's range would otherwise be taken as a float and stored under the wrong type.
        if (BigInteger.TryParse(t.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
            throw new FormatException($"VALUE {t.Text} does not fit a whole number ({int.MinValue} to {int.MaxValue})");
        if (float.TryParse(t.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
        {
            if (float.IsFinite(f))
                return f;
            // Tells too large from not a number: 1e39 overflows a float but not a double and gets
            // the range message, while NaN and Infinity fall through to the general one.
            if (double.TryParse(t.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d))
                throw new FormatException($"VALUE {t.Text} does not fit a decimal number (at most {float.MaxValue.ToString("G3", CultureInfo.InvariantCulture)} either side of 0)");
        }
        throw new FormatException($"VALUE must be a whole number, a decimal number or a \"quoted\" string, not '{t.Text}'");
    }

    /// <summary>
    /// Quoted must be kept because Text no longer has its quote marks, and 5 and "5" would look
    /// alike.
    /// </summary>
    private readonly record struct Token(string Text, bool Quoted);

    private static List<Token> Tokenize(string line)
    {
        var tokens = new List<Token>();
        var i = 0;
        while (i < line.Length)
        {
            var c = line[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }
            if (c == '#')
                break;
            if (c == '"')
            {
                // There are no escapes: the string ends at the next quote mark and cannot contain
                // one. An empty pair still makes a token, so it counts as an argument.
                var end = line.IndexOf('"', i + 1);
                if (end < 0)
                    throw new FormatException("a quoted string has no closing '\"'");
                tokens.Add(new Token(line[(i + 1)..end], true));
                i = end + 1;
                continue;
            }
            var sb = new StringBuilder();
            // The checks above ensure that at least one character is taken here, so the outer loop
            // always moves on. A '#' or a quote ends a word even without a space: 6#x gives 6 and
            // a comment.
            while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#' && line[i] != '"')
                sb.Append(line[i++]);
            tokens.Add(new Token(sb.ToString(), false));
        }
        return tokens;
    }
}

using System.Globalization;

namespace Knockabout.Reliability;

/// <summary>The flags every run shares, and the run's own ones as name/value pairs.</summary>
public sealed class Options
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>A short version of the run (fewer cases, less time) for a quick look.</summary>
    public bool Quick { get; private set; }

    /// <summary>Where the run keeps its work folders and the cases that failed.</summary>
    public string OutDir { get; private set; } = Path.Combine(Path.GetTempPath(), "knockabout-reliability");

    /// <summary>The game's executable (the Release build of the desktop host by default).</summary>
    public string Game { get; private set; } = Repo.DefaultGame;

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a == "--quick")
            {
                o.Quick = true;
                continue;
            }
            if (!a.StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
                throw new ArgumentException($"expected --NAME VALUE, found '{a}'");
            var name = a[2..];
            var value = args[++i];
            switch (name)
            {
                case "out":
                    o.OutDir = Path.GetFullPath(value);
                    break;
                case "game":
                    o.Game = Path.GetFullPath(value);
                    break;
                default:
                    o._values[name] = value;
                    break;
            }
        }
        return o;
    }

    public int Int(string name, int fallback)
    {
        if (!_values.TryGetValue(name, out var s))
            return fallback;
        return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new ArgumentException($"--{name} needs a whole number, found '{s}'");
    }

    public string? String(string name) => _values.GetValueOrDefault(name);

    /// <summary>A fresh, empty folder under <see cref="OutDir"/>.</summary>
    public string FreshDir(string name)
    {
        var dir = Path.Combine(OutDir, name);
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        return dir;
    }
}

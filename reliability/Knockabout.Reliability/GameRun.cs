using System.Text.Json;

namespace Knockabout.Reliability;

/// <summary>A headless run of the game in a folder of its own, and what it left there.</summary>
public sealed record GameRun(ChildResult Result, string Folder, JsonElement? State)
{
    public string DataDir => Path.Combine(Folder, "data");

    public string StatePath => Path.Combine(Folder, "state.json");

    /// <summary>Runs the game headless for <paramref name="seconds"/> with its saves in FOLDER/data and its state in FOLDER/state.json.</summary>
    public static GameRun Start(string game, string folder, double seconds, TimeSpan timeout, IEnumerable<string>? extra = null, string? dataDir = null)
    {
        var args = new List<string>
        {
            "--headless", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", dataDir ?? Path.Combine(folder, "data"), "--state", Path.Combine(folder, "state.json"),
        };
        if (extra is not null)
            args.AddRange(extra);
        var result = ChildRun.Run(game, args, timeout, workingDir: folder);
        return new GameRun(result, folder, ReadState(Path.Combine(folder, "state.json")));
    }

    public static JsonElement? ReadState(string path)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return doc.RootElement.Clone();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The state's value of <paramref name="key"/> as text ("null" when absent or null).</summary>
    public string StateValue(string key)
        => State is { } s && s.ValueKind == JsonValueKind.Object && s.TryGetProperty(key, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText() : "null";

    /// <summary>Lines of standard error that are warnings or errors and name <paramref name="word"/>.</summary>
    public bool Warned(string word) => Result.Stderr.Split('\n').Any(l => (l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal)) && l.Contains(word, StringComparison.Ordinal));
}

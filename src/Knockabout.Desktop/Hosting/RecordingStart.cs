using System.Text;
using System.Text.Json;

namespace Knockabout.Desktop.Hosting;

/// <summary>
/// The first line of a recording: what the run was started with. <see cref="Saves"/> and
/// <see cref="RemoteConfig"/> are the files' texts as they were when the run started (null: no file),
/// so a replay starts from the same saves without reading or changing the player's.
/// </summary>
public sealed record RecordingStart
{
    /// <summary>The game's version that made the recording.</summary>
    public required string Version { get; init; }

    /// <summary>The seed of the random draws (drawn at start when the command line gave none).</summary>
    public required int Seed { get; init; }

    /// <summary>The content's version: <see cref="ContentVersion.Of"/> of the folder the run read.</summary>
    public required string Content { get; init; }

    /// <summary>The run's command line, for the reader of a bug report; a replay does not parse it.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    public bool Headless { get; init; }

    /// <summary>Physics threads of the run; the replay's may differ, the results do not.</summary>
    public int Threads { get; init; } = 1;

    public string? Weapon { get; init; }

    public string? Scene { get; init; }

    /// <summary>The level <c>--level</c> opened at once, or null (absent in older recordings: none).</summary>
    public string? Level { get; init; }

    public string? Saves { get; init; }

    public string? RemoteConfig { get; init; }

    /// <summary>The text of the ad network's settings file, or null when there was none.</summary>
    public string? AdNetwork { get; init; }

    /// <summary>The command line's ad network settings (<c>--offline</c>, <c>--ad-fill</c>, …) in the file's form, or null when none were given.</summary>
    public string? AdFlags { get; init; }

    /// <summary>The run was started with <c>--quick-start</c>.</summary>
    public bool QuickStart { get; init; }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("recording", Recording.Magic);
            json.WriteNumber("format", Recording.Format);
            json.WriteString("version", Version);
            json.WriteNumber("seed", Seed);
            json.WriteString("content", Content);
            json.WriteStartArray("args");
            foreach (var a in Arguments)
                json.WriteStringValue(a);
            json.WriteEndArray();
            json.WriteBoolean("headless", Headless);
            json.WriteNumber("threads", Threads);
            WriteOptional(json, "weapon", Weapon);
            WriteOptional(json, "scene", Scene);
            if (Level is not null)
                json.WriteString("level", Level);
            WriteOptional(json, "saves", Saves);
            WriteOptional(json, "remoteConfig", RemoteConfig);
            WriteOptional(json, "adNetwork", AdNetwork);
            WriteOptional(json, "adFlags", AdFlags);
            json.WriteBoolean("quickStart", QuickStart);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public static RecordingStart FromJson(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var o = doc.RootElement;
        if (o.ValueKind != JsonValueKind.Object)
            throw new FormatException("not a JSON object");
        if (!o.TryGetProperty("recording", out var magic) || magic.ValueKind != JsonValueKind.String || magic.GetString() != Recording.Magic)
            throw new FormatException($"not a recording (the first line has no \"recording\":\"{Recording.Magic}\")");
        var format = Recording.Required(o, "format", JsonValueKind.Number).GetInt32();
        if (format != Recording.Format)
            throw new FormatException($"format {format} is not known (this game reads format {Recording.Format})");
        var args = new List<string>();
        if (o.TryGetProperty("args", out var a) && a.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in a.EnumerateArray())
                args.Add(item.GetString() ?? "");
        }
        var threads = o.TryGetProperty("threads", out var t) ? t.GetInt32() : 1;
        return new RecordingStart
        {
            Version = Recording.Required(o, "version", JsonValueKind.String).GetString()!,
            Seed = Recording.Required(o, "seed", JsonValueKind.Number).GetInt32(),
            Content = Recording.Required(o, "content", JsonValueKind.String).GetString()!,
            Arguments = args,
            Headless = o.TryGetProperty("headless", out var h) && h.ValueKind == JsonValueKind.True,
            Threads = threads,
            Weapon = Recording.OptionalString(o, "weapon"),
            Scene = Recording.OptionalString(o, "scene"),
            Level = Recording.OptionalString(o, "level"),
            Saves = Recording.OptionalString(o, "saves"),
            RemoteConfig = Recording.OptionalString(o, "remoteConfig"),
            AdNetwork = Recording.OptionalString(o, "adNetwork"),
            AdFlags = Recording.OptionalString(o, "adFlags"),
            QuickStart = o.TryGetProperty("quickStart", out var q) && q.ValueKind == JsonValueKind.True,
        };
    }

    private static void WriteOptional(Utf8JsonWriter json, string key, string? value)
    {
        if (value is null)
            json.WriteNull(key);
        else
            json.WriteString(key, value);
    }
}

using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Knockabout.Desktop.Hosting;

/// <summary>A recording that cannot be played: missing, unreadable or not in the format, with where.</summary>
public sealed class RecordingException(string message) : Exception(message);

/// <summary>
/// What a run needs to be run again: its start (<see cref="RecordingStart"/>) and, for every frame
/// the host made, the frame's input and a digest of the state after it (<see cref="RecordedFrame"/>).
/// On disk, UTF-8 JSON, one object a line: the start first, then one line a frame (see README).
/// </summary>
public sealed class Recording
{
    /// <summary>The value of the first line's <c>recording</c> key.</summary>
    public const string Magic = "Knockabout";

    /// <summary>The format of the lines; a reader refuses any other.</summary>
    public const int Format = 1;

    public Recording(RecordingStart start, IReadOnlyList<RecordedFrame> frames)
    {
        Start = start;
        Frames = frames;
    }

    public RecordingStart Start { get; }

    public IReadOnlyList<RecordedFrame> Frames { get; }

    /// <summary>Reads a recording file whole.</summary>
    /// <exception cref="RecordingException">The file cannot be read or a line is not a recording's; the message says <c>FILE:LINE: reason</c>.</exception>
    public static Recording Load(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new RecordingException($"{path}: cannot be read ({e.Message})");
        }
        return Parse(path, lines);
    }

    /// <summary>Reads the lines of a recording; <paramref name="source"/> names it in errors.</summary>
    /// <exception cref="RecordingException">A line is not a recording's.</exception>
    public static Recording Parse(string source, IReadOnlyList<string> lines)
    {
        var count = lines.Count;
        // A run that ended by a crash may leave its last line half written: that line is dropped.
        if (count > 1 && !lines[count - 1].TrimEnd().EndsWith('}'))
            count--;
        if (count == 0 || string.IsNullOrWhiteSpace(lines[0]))
            throw new RecordingException($"{source}:1: empty; a recording starts with its start line");
        RecordingStart start;
        try
        {
            start = RecordingStart.FromJson(lines[0]);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            throw new RecordingException($"{source}:1: {e.Message}");
        }
        var frames = new List<RecordedFrame>(count);
        for (var i = 1; i < count; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i]))
                continue;
            try
            {
                frames.Add(RecordedFrame.FromJson(lines[i]));
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
            {
                throw new RecordingException($"{source}:{i + 1}: {e.Message}");
            }
            if (frames[^1].Index != frames.Count)
                throw new RecordingException($"{source}:{i + 1}: frame {frames[^1].Index} where frame {frames.Count} was due");
        }
        return new Recording(start, frames);
    }

    internal static JsonElement Required(JsonElement obj, string key, JsonValueKind kind)
    {
        if (!obj.TryGetProperty(key, out var value))
            throw new FormatException($"no \"{key}\"");
        if (value.ValueKind != kind && !(kind == JsonValueKind.True && value.ValueKind == JsonValueKind.False))
            throw new FormatException($"\"{key}\" is not a {Describe(kind)}");
        return value;
    }

    internal static string? OptionalString(JsonElement obj, string key)
    {
        if (!obj.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
            return null;
        if (value.ValueKind != JsonValueKind.String)
            throw new FormatException($"\"{key}\" is not a string");
        return value.GetString();
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.Array => "list",
        JsonValueKind.Object => "object",
        JsonValueKind.True => "true or false",
        _ => kind.ToString(),
    };
}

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

    public string? Saves { get; init; }

    public string? RemoteConfig { get; init; }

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
            WriteOptional(json, "saves", Saves);
            WriteOptional(json, "remoteConfig", RemoteConfig);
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
            Saves = Recording.OptionalString(o, "saves"),
            RemoteConfig = Recording.OptionalString(o, "remoteConfig"),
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

/// <summary>
/// One frame the host made: its real seconds, the input the game saw in it, and the state after it.
/// <see cref="Index"/> counts the host's frames from 1 (paused ones too); <see cref="Frame"/> is the
/// game's frame number after it, as in the trace (it stands still while the app is paused).
/// </summary>
public readonly record struct RecordedFrame(
    int Index,
    float DeltaSeconds,
    bool Focused,
    bool Held,
    Vector2 Position,
    bool Back,
    bool Blocked,
    float Wheel,
    IReadOnlyList<RecordedPref> Prefs,
    int Frame,
    ulong Digest)
{
    public string ToJson()
    {
        using var stream = new MemoryStream(128);
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("i", Index);
            // Written as the shortest text that reads back to the same float: a replay feeds the same bits.
            json.WriteNumber("dt", DeltaSeconds);
            json.WriteStartArray("p");
            json.WriteNumberValue(Held ? 1 : 0);
            json.WriteNumberValue(Position.X);
            json.WriteNumberValue(Position.Y);
            json.WriteEndArray();
            if (!Focused)
                json.WriteBoolean("focus", false);
            if (Back)
                json.WriteBoolean("back", true);
            if (Blocked)
                json.WriteBoolean("blocked", true);
            if (Wheel != 0f)
                json.WriteNumber("wheel", Wheel);
            if (Prefs.Count > 0)
            {
                json.WriteStartArray("prefs");
                foreach (var p in Prefs)
                    p.Write(json);
                json.WriteEndArray();
            }
            json.WriteNumber("frame", Frame);
            json.WriteString("digest", Digest.ToString("x16", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public static RecordedFrame FromJson(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var o = doc.RootElement;
        if (o.ValueKind != JsonValueKind.Object)
            throw new FormatException("not a JSON object");
        var p = Recording.Required(o, "p", JsonValueKind.Array);
        if (p.GetArrayLength() != 3)
            throw new FormatException("\"p\" is not [held, x, y]");
        var dt = Recording.Required(o, "dt", JsonValueKind.Number).GetSingle();
        if (!float.IsFinite(dt) || dt < 0)
            throw new FormatException($"\"dt\" is {dt}, not a number of seconds");
        var prefs = new List<RecordedPref>();
        if (o.TryGetProperty("prefs", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array)
                throw new FormatException("\"prefs\" is not a list");
            foreach (var item in list.EnumerateArray())
                prefs.Add(RecordedPref.Read(item));
        }
        var digest = Recording.Required(o, "digest", JsonValueKind.String).GetString()!;
        if (!ulong.TryParse(digest, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var d))
            throw new FormatException($"\"digest\" '{digest}' is not 16 hexadecimal digits");
        return new RecordedFrame(
            Recording.Required(o, "i", JsonValueKind.Number).GetInt32(),
            dt,
            !o.TryGetProperty("focus", out var f) || f.ValueKind != JsonValueKind.False,
            p[0].GetInt32() != 0,
            new Vector2(p[1].GetSingle(), p[2].GetSingle()),
            o.TryGetProperty("back", out var b) && b.ValueKind == JsonValueKind.True,
            o.TryGetProperty("blocked", out var bl) && bl.ValueKind == JsonValueKind.True,
            o.TryGetProperty("wheel", out var w) ? w.GetSingle() : 0f,
            prefs,
            Recording.Required(o, "frame", JsonValueKind.Number).GetInt32(),
            d);
    }
}

/// <summary>A value a script stored in the saves before a frame (<c>setpref</c>): an int, a float or a string.</summary>
public readonly record struct RecordedPref(string Key, object Value)
{
    internal void Write(Utf8JsonWriter json)
    {
        json.WriteStartArray();
        json.WriteStringValue(Key);
        switch (Value)
        {
            case int i:
                json.WriteStringValue("int");
                json.WriteNumberValue(i);
                break;
            case float f:
                json.WriteStringValue("float");
                json.WriteNumberValue(f);
                break;
            default:
                json.WriteStringValue("string");
                json.WriteStringValue((string)Value);
                break;
        }
        json.WriteEndArray();
    }

    internal static RecordedPref Read(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 3 || item[0].ValueKind != JsonValueKind.String || item[1].ValueKind != JsonValueKind.String)
            throw new FormatException("a pref is not [key, type, value]");
        var key = item[0].GetString()!;
        return item[1].GetString() switch
        {
            "int" => new RecordedPref(key, item[2].GetInt32()),
            "float" => new RecordedPref(key, item[2].GetSingle()),
            "string" => new RecordedPref(key, item[2].GetString() ?? throw new FormatException("a string pref without a string")),
            var other => throw new FormatException($"pref type '{other}' is not int, float or string"),
        };
    }
}

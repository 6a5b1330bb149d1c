using System.Text;
using System.Text.Json;

namespace Knockabout.Desktop.Hosting;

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

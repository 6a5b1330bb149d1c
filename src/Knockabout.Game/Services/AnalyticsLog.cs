using System.Text;
using System.Text.Json;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Storage;

namespace Knockabout.Game.Services;

#pragma warning disable RS0030 // The analytics log is one of the few classes whose job is a file.

/// <summary>
/// The desktop's stand-in for the analytics services: every event goes to the trace and, when a
/// file is set, is appended to it as one JSON object a line (<c>analytics.jsonl</c> in the data
/// folder). A file that cannot be written is reported once and the game plays on without it.
/// </summary>
public sealed class AnalyticsLog : RuntimeSystem
{
    public const string FileName = "analytics.jsonl";

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private bool _writeFailed;

    /// <summary>The file events are appended to; null keeps them in the trace only.</summary>
    public string? FilePath { get; set; }

    /// <summary>The log of <see cref="Runtime.Current"/>.</summary>
    public static AnalyticsLog Current => Runtime.Current.GetSystem<AnalyticsLog>();

    /// <summary>Points the log at <c>analytics.jsonl</c> in <paramref name="dataFolder"/>.</summary>
    public void UseDataFolder(string dataFolder)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        _writeFailed = false;
    }

    /// <summary>Records one event: its kind ("design", "progression", "firebase", …), its id and extra fields.</summary>
    public void Record(string kind, string id, IReadOnlyDictionary<string, object?>? fields = null)
    {
        TraceLog.Analytics(kind, id, fields);
        if (FilePath is null || _writeFailed)
            return;
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            // Opening a named pipe to append would wait for a reader for ever.
            if (FileProbe.KindOf(FilePath) is FileKind.Directory or FileKind.Special)
                throw new IOException("it is not a regular file");
            File.AppendAllText(FilePath, Line(kind, id, fields) + "\n", s_utf8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            Log.Warning($"Analytics events are no longer written to {FilePath}: {e.Message}");
        }
    }

    /// <summary>One event as the file holds it: frame, game time, kind (as "analytics"), id, then the fields.</summary>
    public string Line(string kind, string id, IReadOnlyDictionary<string, object?>? fields)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, JsonValues.CompactOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", Runtime.Clock.FrameCount);
            w.WriteNumber("t", Math.Round(Runtime.Clock.Time, 4));
            w.WriteString("analytics", kind);
            w.WriteString("id", id);
            if (fields is not null)
            {
                foreach (var (key, value) in fields)
                {
                    w.WritePropertyName(key);
                    JsonValues.Write(w, value);
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}

using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Engine.Storage;

#pragma warning disable RS0030 // The store is one of the few classes whose job is files; a set-aside file is named after the wall clock's time.

/// <summary>
/// The persistent store as one JSON file ("prefs.json") in a folder. Every set, delete and
/// <see cref="DeleteAll"/> changes the values in memory at once (every get sees it at once) and
/// saves the whole file off the caller's thread: the call takes a copy of the values, and a
/// background writer turns it into the file's bytes and puts them on disk, in order, keeping only
/// the newest copy when several come while one is being written. Each write is atomic: a temporary
/// file in the same folder is written, flushed to disk and renamed over the old one, and the folder
/// is flushed after the rename, so a crash or a power cut at any point leaves either the old or a
/// new complete file. <see cref="Flush"/> waits until everything set so far is on disk (or has
/// failed); <see cref="Dispose"/> flushes and stops the writer, and a set after it writes on the
/// caller's thread, so that nothing set is lost. The writer thread starts with the first change
/// and waits for work until Dispose (a background thread: it never keeps the process alive). A
/// symbolic link is written through (the file it points to is replaced, the link stays). A file
/// that cannot be read or parsed — also one that is not valid UTF-8 text, holds half a surrogate
/// pair, is over <see cref="MaxFileBytes"/> or is not a regular file at all — is renamed aside
/// ("prefs.json.bad-&lt;UTC timestamp&gt;") and the store starts empty. Nothing here throws into
/// the game: failures are logged as warnings and the values stay in memory. What the writer has
/// to say is logged on the owner's thread, at its next set, delete, flush or dispose, so the log
/// and the owner's log captures see it. One owner thread calls everything.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore, IDisposable
{
    public const string FileName = "prefs.json";

    /// <summary>The largest file that is read; the game's own saves are a few kilobytes.</summary>
    public const long MaxFileBytes = 4L << 20;

    private const int FormatVersion = 1;
    private const string TypeInt = "int";
    private const string TypeFloat = "float";
    private const string TypeString = "string";

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        // The file is for people too: keep names and accents readable (it is never embedded in HTML).
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Func<DateTime> _utcNow;
    private readonly Action<string> _flushFolder;

    // The writer's hand-over, all under _gate: the newest copy of the values it has not taken yet,
    // the number of the newest copy made and of the newest one whose write has finished, and the
    // lines it leaves for the owner's thread to log.
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Message)> _reports = new();
    private KeyValuePair<string, object>[]? _queued;
    private long _madeCount;
    private long _doneCount;
    private Thread? _writer;
    private bool _stopping;

    private bool _disposed;

    // Written by whoever writes the file (the writer, or the owner after Dispose), read by the owner.
    private volatile bool _writeFailing;

    /// <param name="folder">The data folder; created on the first write when it does not exist.</param>
    /// <param name="utcNow">The clock that stamps a set-aside file's name (the system clock when null).</param>
    public FileKeyValueStore(string folder, Func<DateTime>? utcNow = null)
        : this(folder, utcNow, null)
    {
    }

    /// <param name="flushFolder">Makes a rename in a folder durable (a test watches it); the folder flush when null.</param>
    internal FileKeyValueStore(string folder, Func<DateTime>? utcNow, Action<string>? flushFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _flushFolder = flushFolder ?? (f => FileProbe.FlushFolder(f));
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>
    /// True when the last write that finished did not reach the disk (the values are then held in
    /// memory only, and the next change tries again). A write still waiting is not counted: after
    /// <see cref="Flush"/> this says whether everything set so far reached the disk.
    /// </summary>
    public bool IsWriteFailing => _writeFailing;

    /// <summary>The path a bad file was moved to at load, or null when the file loaded (or was absent).</summary>
    public string? SetAsidePath { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
            Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A broken surrogate pair cannot be written as JSON; taking it would make every later save fail.
        if (!IsWellFormed(key) || (value is string text && !IsWellFormed(text)))
        {
            Log.Warning($"Preferences: ignored a set of '{key}' because the key or value is not valid text.");
            return;
        }
        // An unchanged value needs no write, unless the last one failed and this is a chance to retry.
        if (!_writeFailing && _values.TryGetValue(key, out var old) && old.Equals(value))
            return;
        _values[key] = value;
        Save();
    }

    private void Load()
    {
        string path;
        try
        {
            path = FileProbe.WriteTarget(FilePath);
        }
        catch (IOException e)
        {
            SetAside(FilePath, $"is a link that cannot be followed ({e.Message})");
            return;
        }
        switch (FileProbe.KindOf(path))
        {
            case FileKind.Missing:
                return;
            case FileKind.Directory or FileKind.Special:
                // Move the name, never what a link points at: that may be a device of the system.
                SetAside(FilePath, "is not a regular file");
                return;
        }
        byte[]? bytes;
        try
        {
            bytes = FileProbe.ReadAtMost(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, $"cannot be read ({e.Message})");
            return;
        }
        if (bytes is null)
        {
            SetAside(path, $"is larger than {MaxFileBytes >> 20} MiB");
            return;
        }
        try
        {
            foreach (var (key, value) in Parse(bytes))
                _values[key] = value;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            _values.Clear();
            SetAside(path, $"cannot be parsed ({e.Message})");
        }
    }

    private static List<(string Key, object Value)> Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith("\uFEFF"u8))
            json = json[3..];
        try
        {
            s_strictUtf8.GetCharCount(json.Span);
        }
        catch (DecoderFallbackException)
        {
            throw new FormatException("it is not UTF-8 text");
        }
        try
        {
            return ParseDocument(json);
        }
        catch (InvalidOperationException)
        {
            // The reader takes a "\ud800" escape on its own; turning it into a string fails.
            throw new FormatException("a key or string holds half of a surrogate pair");
        }
    }

    private static List<(string Key, object Value)> ParseDocument(ReadOnlyMemory<byte> json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the top level is not an object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var v) || v != FormatVersion)
            throw new FormatException($"the format version is not {FormatVersion}");
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new FormatException("there is no \"values\" object");
        var result = new List<(string, object)>();
        foreach (var entry in values.EnumerateObject())
            result.Add((entry.Name, ParseEntry(entry)));
        return result;
    }

    private static object ParseEntry(JsonProperty entry)
    {
        var e = entry.Value;
        if (e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("value", out var value))
            throw new FormatException($"entry \"{entry.Name}\" is not {{\"type\", \"value\"}}");
        switch (type.GetString())
        {
            case TypeInt when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                return i;
            case TypeFloat when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f):
                return f;
            case TypeFloat when value.ValueKind == JsonValueKind.String && TryParseNonFinite(value.GetString(), out var nf):
                return nf;
            case TypeString when value.ValueKind == JsonValueKind.String:
                return value.GetString()!;
            default:
                throw new FormatException($"entry \"{entry.Name}\" has no valid {type.GetString()} value");
        }
    }

    private static bool IsWellFormed(string s)
    {
        var span = s.AsSpan();
        while (!span.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(span, out _, out var used) != OperationStatus.Done)
                return false;
            span = span[used..];
        }
        return true;
    }

    private static bool TryParseNonFinite(string? s, out float value)
    {
        value = s switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return s is "NaN" or "Infinity" or "-Infinity";
    }

    private void SetAside(string path, string reason)
    {
        var stamp = _utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.bad-{stamp}";
        // Two bad files in the same second must not overwrite each other.
        for (var n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{path}.bad-{stamp}-{n}";
        try
        {
            // A rename on the name alone: a link is moved, never what it points at.
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null)
                Directory.Move(path, target);
            else
                File.Move(path, target);
            SetAsidePath = target;
            Log.Warning($"Preferences file '{path}' {reason}; moved it to '{target}' and started on defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file '{path}' {reason} and could not be moved aside ({e.Message}); starting on defaults.");
        }
    }

    /// <summary>
    /// Blocks until everything set so far is on disk or its write has failed (see
    /// <see cref="IsWriteFailing"/>), and logs what the writer reported.
    /// </summary>
    public void Flush()
    {
        lock (_gate)
        {
            var made = _madeCount;
            while (_doneCount < made)
                Monitor.Wait(_gate);
        }
        LogReports();
    }

    /// <summary>Flushes and stops the writer. The store stays usable: a later set writes on the caller's thread.</summary>
    public void Dispose()
    {
        Thread? writer;
        lock (_gate)
        {
            _disposed = true;
            _stopping = true;
            writer = _writer;
            _writer = null;
            Monitor.PulseAll(_gate);
        }
        // The writer takes what is queued before it stops.
        writer?.Join();
        LogReports();
    }

    private void Save()
    {
        // The values themselves never change (a set puts a new one in), so a copy of the entries is a snapshot.
        var values = _values.ToArray();
        if (_disposed)
        {
            // Nothing may be lost, so a set after Dispose waits for the disk.
            if (Write(Serialize(values)) is { } line)
                Log.Write(line.Level, line.Message);
            return;
        }
        lock (_gate)
        {
            _queued = values;
            _madeCount++;
            if (_writer is null)
            {
                // A background thread: a writer waiting for work never keeps the process alive.
                _writer = new Thread(WriteQueued) { IsBackground = true, Name = "prefs writer" };
                _writer.Start();
            }
            else
                Monitor.PulseAll(_gate);
        }
        LogReports();
    }

    private void WriteQueued()
    {
        while (true)
        {
            KeyValuePair<string, object>[] values;
            long number;
            lock (_gate)
            {
                while (_queued is null && !_stopping)
                    Monitor.Wait(_gate);
                if (_queued is null)
                    return;
                // Only the newest snapshot is written: it holds every change of the ones before it.
                (values, number, _queued) = (_queued, _madeCount, null);
            }
            (LogLevel, string)? line;
            try
            {
                line = Write(Serialize(values));
            }
            catch (Exception e)
            {
                // The writer must live on, or Flush would wait for ever; the failure is reported like any other.
                _writeFailing = true;
                line = (LogLevel.Error, $"Could not save preferences to '{FilePath}'; keeping them in memory: {e}");
            }
            lock (_gate)
            {
                if (line is { } l)
                    _reports.Add(l);
                _doneCount = number;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Logs, on the owner's thread, what the writer left: the sinks and the owner's log captures then see it in order.</summary>
    private void LogReports()
    {
        (LogLevel Level, string Message)[] lines;
        lock (_gate)
        {
            if (_reports.Count == 0)
                return;
            lines = [.. _reports];
            _reports.Clear();
        }
        foreach (var (level, message) in lines)
            Log.Write(level, message);
    }

    /// <summary>Writes one snapshot to the file; returns the line to log about it, if any.</summary>
    private (LogLevel Level, string Message)? Write(byte[] bytes)
    {
        string? temp = null;
        try
        {
            var path = FileProbe.WriteTarget(FilePath);
            if (FileProbe.KindOf(path) is FileKind.Directory or FileKind.Special)
                throw new IOException("it is not a regular file");
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(folder);
            temp = path + ".tmp";
            // Whatever a crash or a person left there goes first: opening a named pipe to write would block.
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            temp = null;
            _flushFolder(folder);
            var wasFailing = _writeFailing;
            _writeFailing = false;
            return wasFailing ? (LogLevel.Info, $"Preferences are saved to '{FilePath}' again.") : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (temp is not null)
                TryDelete(temp);
            var wasFailing = _writeFailing;
            _writeFailing = true;
            // One warning per outage: a read-only folder would otherwise log on every kill.
            return wasFailing ? null : (LogLevel.Warning, $"Could not save preferences to '{FilePath}' ({e.Message}); keeping them in memory.");
        }
    }

    private static void TryDelete(string temp)
    {
        try
        {
            if (File.Exists(temp))
                File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next successful save overwrites it.
        }
    }

    private static byte[] Serialize(KeyValuePair<string, object>[] values)
    {
        Array.Sort(values, (a, b) => string.CompareOrdinal(a.Key, b.Key));
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (key, value) in values)
            {
                w.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        w.WriteString("type", TypeInt);
                        w.WriteNumber("value", i);
                        break;
                    case float f when float.IsFinite(f):
                        w.WriteString("type", TypeFloat);
                        w.WriteNumber("value", f);
                        break;
                    case float f:
                        // JSON has no NaN or infinity; keep them as their names.
                        w.WriteString("type", TypeFloat);
                        w.WriteString("value", float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                        break;
                    case string s:
                        w.WriteString("type", TypeString);
                        w.WriteString("value", s);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}

using System.Buffers;
using System.Text.Json;
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Desktop.Hosting;

/// <summary>
/// Writes the trace: one JSON object a line, in the order of the raises —
/// <c>{"frame":N,"t":GAME_SECONDS,"channel":"Group.Channel","payload":[…]}</c> for a channel raise and
/// <c>{"frame":N,"t":GAME_SECONDS,"analytics":"KIND","id":"ID",…fields}</c> for an analytics event.
/// Every line is flushed to the file as it is written, so a crash keeps everything before it.
/// A write failure (disk full) is logged once and ends the trace; the game goes on, and
/// <see cref="WriteFailed"/> tells the host that the run did not get its whole trace.
/// </summary>
public sealed class TraceWriter : ITraceSink, IDisposable
{
    private readonly object _lock = new();
    private readonly Stream _stream;
    private readonly bool _ownsStream;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _json;
    private bool _failed;
    private bool _writeFailed;

    public TraceWriter(Stream stream, bool ownsStream = true)
    {
        _stream = stream;
        _ownsStream = ownsStream;
        _json = new Utf8JsonWriter(_buffer, JsonValues.CompactOptions);
    }

    /// <summary>Creates (or empties) the trace file, making its folder if needed.</summary>
    /// <exception cref="IOException">The file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be created.</exception>
    public static TraceWriter Open(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        return new TraceWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read));
    }

    /// <summary>A line could not be written: the trace ends before the run did.</summary>
    public bool WriteFailed
    {
        get
        {
            lock (_lock)
                return _writeFailed;
        }
    }

    public void Channel(int frame, float gameTime, string channel, IReadOnlyList<object?> payload)
    {
        lock (_lock)
        {
            if (!Begin(frame, gameTime))
                return;
            _json.WriteString("channel", channel);
            _json.WritePropertyName("payload");
            _json.WriteStartArray();
            foreach (var p in payload)
                JsonValues.Write(_json, p);
            _json.WriteEndArray();
            End();
        }
    }

    public void Analytics(int frame, float gameTime, string kind, string id, IReadOnlyDictionary<string, object?>? fields)
    {
        lock (_lock)
        {
            if (!Begin(frame, gameTime))
                return;
            _json.WriteString("analytics", kind);
            _json.WriteString("id", id);
            if (fields is not null)
            {
                foreach (var (key, value) in fields)
                {
                    // The fixed keys come first and only once; a field may not replace them.
                    if (key is "frame" or "t" or "analytics" or "id")
                        continue;
                    _json.WritePropertyName(key);
                    JsonValues.Write(_json, value);
                }
            }
            End();
        }
    }

    private bool Begin(int frame, float gameTime)
    {
        if (_failed)
            return false;
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteNumber("frame", frame);
        _json.WritePropertyName("t");
        JsonValues.WriteNumber(_json, gameTime);
        return true;
    }

    private void End()
    {
        _json.WriteEndObject();
        _json.Flush();
        try
        {
            _stream.Write(_buffer.WrittenSpan);
            _stream.WriteByte((byte)'\n');
            _stream.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            _failed = true;
            _writeFailed = true;
            Log.Error($"The trace stopped: {e.Message}");
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _json.Dispose();
            _failed = true;
            if (!_ownsStream)
                return;
            try
            {
                _stream.Dispose();
            }
            catch (IOException)
            {
                // The bytes of the line that failed are still buffered and fail again; that was reported.
            }
        }
    }
}

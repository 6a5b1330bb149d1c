namespace Knockabout.Engine.Diagnostics;

/// <summary>
/// The engine's log: plain lines to every registered sink. Lines written on a thread with an open
/// <see cref="Capture"/> are also recorded there, so tests read their own warnings.
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static ILogSink[] s_sinks = Array.Empty<ILogSink>();

    [ThreadStatic]
    private static LogCapture? s_capture;

    public static void AddSink(ILogSink sink)
    {
        lock (s_lock)
            s_sinks = [.. s_sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_lock)
            s_sinks = s_sinks.Where(s => s != sink).ToArray();
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with its stack trace as an error.</summary>
    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        s_capture?.Add(level, message);
        if (s_capture is { IsQuiet: true })
            return;
        foreach (var s in s_sinks)
        {
            try
            {
                s.Write(level, message);
            }
            catch (IOException)
            {
                // A full disk or a closed console must not take the game down.
            }
        }
    }

    /// <summary>Records the lines logged on this thread until disposed.</summary>
    /// <param name="quiet">Keep the lines from the sinks too: the caller reports them in its own words.</param>
    public static LogCapture Capture(bool quiet = false)
    {
        var c = new LogCapture(s_capture, quiet);
        s_capture = c;
        return c;
    }

    public sealed class LogCapture : IDisposable
    {
        private readonly LogCapture? _outer;
        private readonly List<(LogLevel Level, string Message)> _lines = new();

        internal LogCapture(LogCapture? outer, bool quiet)
        {
            _outer = outer;
            IsQuiet = quiet || outer is { IsQuiet: true };
        }

        /// <summary>The lines go only to the capture (and the captures around it), not to the sinks.</summary>
        public bool IsQuiet { get; }

        public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

        public IEnumerable<string> Warnings => _lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

        public IEnumerable<string> Errors => _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

        internal void Add(LogLevel level, string message)
        {
            _lines.Add((level, message));
            _outer?.Add(level, message);
        }

        public void Dispose() => s_capture = _outer;
    }
}

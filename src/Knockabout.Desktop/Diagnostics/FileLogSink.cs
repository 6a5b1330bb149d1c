using System.Globalization;
using System.Text;
using Knockabout.Engine;

namespace Knockabout.Desktop.Diagnostics;

/// <summary>
/// Log lines appended to <c>log.txt</c>, each as <c>UTC-TIME LEVEL message</c>, flushed as written
/// so a crash keeps the lines before it. A file grown past <see cref="MaxBytes"/> is moved to
/// <c>log.txt.old</c> when the next run opens it, so the log never grows without bound.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "log.txt";
    public const long MaxBytes = 4L << 20;

    private readonly object _lock = new();
    private readonly StreamWriter _writer;
    private bool _closed;

    private FileLogSink(StreamWriter writer, string path)
    {
        _writer = writer;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Opens (or starts) <c>log.txt</c> in <paramref name="folder"/>, making the folder if needed.</summary>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be opened.</exception>
    public static FileLogSink Open(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        var info = new FileInfo(path);
        if (info.Exists && info.Length > MaxBytes)
            File.Move(path, path + ".old", overwrite: true);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new FileLogSink(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true }, path);
    }

    public void Write(LogLevel level, string message)
    {
        var tag = level switch
        {
            LogLevel.Info => "INFO ",
            LogLevel.Warning => "WARN ",
            _ => "ERROR",
        };
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        lock (_lock)
        {
            if (_closed)
                return;
            _writer.WriteLine($"{stamp} {tag} {message}");
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_closed)
                return;
            _closed = true;
            _writer.Dispose();
        }
    }
}

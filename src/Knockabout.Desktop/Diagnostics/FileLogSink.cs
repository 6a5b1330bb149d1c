using System.Globalization;
using System.Text;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Storage;

namespace Knockabout.Desktop.Diagnostics;

/// <summary>
/// Log lines appended to <c>log.txt</c>, each as <c>UTC-TIME LEVEL message</c>, flushed as written
/// so a crash keeps the lines before it. A file grown past <see cref="MaxBytes"/> is moved to
/// <c>log.txt.old</c> when the next run opens it, so the log never grows without bound. A symbolic
/// link is written through; anything else that is not a regular file is refused. When a write fails
/// (a full disk) the file is given up with one warning on the other sinks, and the run goes on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "log.txt";
    public const long MaxBytes = 4L << 20;

    private readonly object _lock = new();
    private readonly StreamWriter _writer;
    private bool _closed;

    internal FileLogSink(Stream stream, string path)
    {
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Opens (or starts) <c>log.txt</c> in <paramref name="folder"/>, making the folder if needed.</summary>
    /// <exception cref="IOException">The file cannot be opened, or is not a regular file (a named pipe would block the start).</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be opened.</exception>
    public static FileLogSink Open(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        var target = FileProbe.WriteTarget(path);
        switch (FileProbe.KindOf(target))
        {
            case FileKind.Directory or FileKind.Special:
                throw new IOException($"'{path}' is not a regular file");
            case FileKind.Regular when new FileInfo(target).Length > MaxBytes:
                File.Move(target, target + ".old", overwrite: true);
                break;
        }
        var stream = new FileStream(target, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new FileLogSink(stream, path);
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
        string? failure = null;
        lock (_lock)
        {
            if (_closed)
                return;
            try
            {
                _writer.WriteLine($"{stamp} {tag} {message}");
            }
            catch (IOException e)
            {
                // The line that failed stays in the writer's buffer; closing now keeps it from being
                // flushed (and failing) again on every later line and at exit.
                failure = e.Message;
                Close();
            }
        }
        if (failure is not null)
            Log.Warning($"The log file '{FilePath}' stopped ({failure}); logging to the console only.");
    }

    public void Dispose()
    {
        lock (_lock)
            Close();
    }

    private void Close()
    {
        if (_closed)
            return;
        _closed = true;
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // The last lines could not reach the disk; the console had them.
        }
    }
}

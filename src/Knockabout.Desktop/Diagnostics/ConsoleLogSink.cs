/*
 * Picks a writer and a prefix by level and writes one line under a single lock, so concurrent
 * calls cannot interleave; the writers are flushed but never disposed here.
 */
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Desktop.Diagnostics;

/// <summary>Log lines to the console: information to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink(TextWriter output, TextWriter error) : ILogSink
{
    private readonly object _lock = new();

    public ConsoleLogSink()
        : this(Console.Out, Console.Error)
    {
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            switch (level)
            {
                case LogLevel.Info:
                    output.WriteLine(message);
                    output.Flush();
                    break;
                case LogLevel.Warning:
                    error.WriteLine($"warning: {message}");
                    error.Flush();
                    break;
                // Catches every level but Info and Warning, so a newly added level would print as
                // an error: "disk full" becomes "error: disk full".
                default:
                    error.WriteLine($"error: {message}");
                    error.Flush();
                    break;
            }
        }
    }
}

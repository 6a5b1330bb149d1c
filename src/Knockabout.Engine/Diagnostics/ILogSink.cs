namespace Knockabout.Engine.Diagnostics;

/// <summary>A destination for log lines (console, file, a test's recorder). Must be thread-safe.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

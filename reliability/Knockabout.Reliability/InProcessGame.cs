using System.Text;
using Knockabout.Desktop.Hosting;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Game.Boot;

namespace Knockabout.Reliability;

/// <summary>
/// Runs the game in this process through the host's own entry (flags, logs, store, headless loop,
/// state file), with a probe installed as the pointer right after the game's start-up. The game
/// runs on a thread of its own while this thread watches that frames keep ending.
/// </summary>
public static class InProcessGame
{
    /// <summary>What came of a run: the host's exit code, how long frames took, the exception lines logged.</summary>
    public sealed record Outcome(int ExitCode, bool Hung, string? HangReport, IReadOnlyList<string> ExceptionLines);

    /// <param name="args">The game's flags.</param>
    /// <param name="install">Called once the game has booted: returns the pointer source to install (the probe).</param>
    /// <param name="heartbeat">Read by the watchdog: the probe's last frame and when it was seen (Stopwatch ticks).</param>
    /// <param name="frameLimit">Wall-clock time a frame may take before the run counts as hung.</param>
    /// <param name="describe">What to say about the run when it hangs (the last inputs).</param>
    /// <param name="onException">Called (on the game's thread) with every exception the game logs.</param>
    public static Outcome Run(IReadOnlyList<string> args, string logPath, Func<Runtime, IPointerSource> install, Heartbeat heartbeat, TimeSpan frameLimit, Func<string> describe, Action<string>? onException = null)
    {
        var exceptions = new ExceptionSink(onException);
        Log.AddSink(exceptions);
        var exit = -1;
        using var log = new StreamWriter(logPath, append: false, new UTF8Encoding(false)) { AutoFlush = true };
        var writer = TextWriter.Synchronized(log);
        var thread = new Thread(() =>
        {
            exit = GameHost.Run(args, writer, writer, (runtime, options) =>
            {
                GameBoot.Configure(runtime, options);
                runtime.Input.Source = install(runtime);
            });
        }, 64 << 20) { IsBackground = true, Name = "game" };
        heartbeat.Beat(0);
        thread.Start();
        try
        {
            while (!thread.Join(500))
            {
                var (frame, since) = heartbeat.Read();
                if (since > frameLimit)
                {
                    var report = $"frame {frame + 1} has not ended after {since.TotalSeconds:0} s (watchdog)\n{describe()}";
                    return new Outcome(-1, true, report, exceptions.Lines);
                }
            }
            return new Outcome(exit, false, null, exceptions.Lines);
        }
        finally
        {
            Log.RemoveSink(exceptions);
            Application.SetPaused(false);
        }
    }

    /// <summary>Keeps the log lines that carry a stack trace: an exception the game caught and logged, or one that ended the run.</summary>
    private sealed class ExceptionSink(Action<string>? onException) : ILogSink
    {
        private readonly List<string> _lines = new();

        public IReadOnlyList<string> Lines
        {
            get
            {
                lock (_lines)
                    return _lines.ToArray();
            }
        }

        public void Write(LogLevel level, string message)
        {
            if (level != LogLevel.Error || !message.Contains("\n   at ", StringComparison.Ordinal))
                return;
            // A stop asked by the probe is not the game's fault.
            if (message.Contains(nameof(RunStopped), StringComparison.Ordinal))
                return;
            lock (_lines)
                _lines.Add(message);
            onException?.Invoke(message);
        }
    }
}

/// <summary>The last frame a probe saw and when, shared with the watchdog thread.</summary>
public sealed class Heartbeat
{
    private long _frame;
    private long _ticks = System.Diagnostics.Stopwatch.GetTimestamp();

    public void Beat(long frame)
    {
        Volatile.Write(ref _frame, frame);
        Volatile.Write(ref _ticks, System.Diagnostics.Stopwatch.GetTimestamp());
    }

    public (long Frame, TimeSpan Since) Read()
        => (Volatile.Read(ref _frame), System.Diagnostics.Stopwatch.GetElapsedTime(Volatile.Read(ref _ticks)));
}

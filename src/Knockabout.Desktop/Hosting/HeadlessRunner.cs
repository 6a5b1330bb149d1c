using Knockabout.Engine.Scene;

namespace Knockabout.Desktop.Hosting;

/// <summary>
/// The frame loop without a window: a simulated clock of <see cref="FrameSeconds"/> a frame, run
/// as fast as the simulation allows, so 900 seconds of play take what the frames cost.
/// </summary>
public static class HeadlessRunner
{
    /// <summary>The real (unscaled) seconds each simulated frame lasts.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// Runs frames until <paramref name="seconds"/> of real time have been simulated, or, without a
    /// limit, until the script has finished (plus one frame, so its last press or release is seen)
    /// or a replay's frames have run out. Stops early when the script fails. Returns the number of
    /// frames run.
    /// </summary>
    /// <param name="hook">Records the frames or plays a recording back (a replay brings its own frame times).</param>
    public static long Run(Runtime runtime, ScriptPlayer? script, double? seconds, IFrameHook? hook = null)
    {
        if (seconds is null && script is null && hook is not { IsReplay: true })
            throw new ArgumentException("A headless run needs a time limit or a script; it would never stop.");
        hook?.Attach(runtime);
        // Count frames rather than add up float seconds: 900 s must be exactly 54 000 frames.
        var frameLimit = seconds is { } s ? (long)Math.Min(Math.Ceiling(s / FrameSeconds - 1e-6), long.MaxValue / 2) : long.MaxValue;
        var tailFrameRun = false;
        long frames = 0;
        while (frames < frameLimit)
        {
            if (script is not null)
            {
                script.BeforeFrame(runtime);
                if (script.Failure is not null)
                    break;
                if (script.IsFinished && seconds is null)
                {
                    if (tailFrameRun)
                        break;
                    tailFrameRun = true;
                }
            }
            var dt = FrameSeconds;
            if (hook is not null && !hook.BeforeTick(runtime, ref dt, 0f))
                break;
            runtime.Tick(dt);
            hook?.AfterTick(runtime);
            frames++;
        }
        return frames;
    }
}

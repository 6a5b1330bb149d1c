namespace Knockabout.Engine;

/// <summary>
/// The clocks of <see cref="Runtime.Current"/>. Game time is scaled by <see cref="TimeScale"/>;
/// real (unscaled) time is not. Both advance only when the host ticks the runtime.
/// </summary>
public static class Time
{
    private static FrameClock Clock => Runtime.Current.Clock;

    /// <summary>Game seconds of this frame; inside a fixed step, the fixed step.</summary>
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Game seconds since start-up (the fixed-step time inside a fixed step).</summary>
    public static float GameTime => Clock.InFixedStep ? Clock.FixedTime : Clock.Time;

    public static float UnscaledTime => Clock.UnscaledTime;

    /// <summary>Real seconds since start-up, on the injected clock.</summary>
    public static float RealtimeSinceStartup => Clock.UnscaledTime;

    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    public static float FixedTime => Clock.FixedTime;

    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}

/// <summary>The time state of one runtime.</summary>
public sealed class FrameClock
{
    private float _timeScale = 1f;

    /// <summary>Fixed step of game time, 0.02 s.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest game time one frame may advance (a stall does not run away).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The most fixed steps one frame runs; the remainder is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    // Totals are kept in double: a float sum of 1/60 s frames is 0.2 s short after 900 s.
    internal double TimeTotal;
    internal double UnscaledTimeTotal;
    internal double FixedTimeTotal;

    /// <summary>Game seconds since start-up.</summary>
    public float Time => (float)TimeTotal;

    /// <summary>Real seconds since start-up, on the injected clock.</summary>
    public float UnscaledTime => (float)UnscaledTimeTotal;

    /// <summary>Game seconds of the fixed steps run so far.</summary>
    public float FixedTime => (float)FixedTimeTotal;

    /// <summary><see cref="Time"/> at full precision.</summary>
    public double TimeAsDouble => TimeTotal;

    /// <summary><see cref="UnscaledTime"/> at full precision.</summary>
    public double UnscaledTimeAsDouble => UnscaledTimeTotal;

    public int FrameCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    internal float Accumulator;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is 0 or more.") : value;
    }
}

/// <summary>Process-wide application settings the host reads.</summary>
public static class Application
{
    /// <summary>Frames per second the host aims for; 60 by default.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Raised by the host when the app goes to the background (true) or returns (false).</summary>
    public static event Action<bool>? FocusChanged;

    public static bool IsPaused { get; private set; }

    public static void SetPaused(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        FocusChanged?.Invoke(paused);
    }

    /// <summary>Opens a web page; the host installs the opener (http and https only).</summary>
    public static Func<string, bool>? UrlOpener { get; set; }

    public static bool OpenUrl(string url)
    {
        if (UrlOpener is null)
        {
            Log.Warning($"No web opener: {url}");
            return false;
        }
        return UrlOpener(url);
    }
}

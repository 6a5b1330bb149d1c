using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Time;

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

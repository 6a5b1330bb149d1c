
namespace Knockabout.Engine.Time;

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

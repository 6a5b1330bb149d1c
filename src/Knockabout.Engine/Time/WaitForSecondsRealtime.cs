namespace Knockabout.Engine.Time;

/// <summary>Yield from a routine to wait real seconds (not scaled; runs while the time scale is 0).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

namespace Knockabout.Engine.Time;

/// <summary>Yield from a routine to wait game seconds (scaled by the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

namespace Knockabout.Engine.Time;

/// <summary>Yield from a routine to wait one or more frames.</summary>
public sealed class WaitForFrames(int frames)
{
    public int Frames { get; } = Math.Max(1, frames);
}

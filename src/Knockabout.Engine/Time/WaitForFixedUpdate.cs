namespace Knockabout.Engine.Time;

/// <summary>Yield from a routine to wait for the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

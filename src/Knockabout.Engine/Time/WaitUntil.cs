namespace Knockabout.Engine.Time;

/// <summary>Yield from a routine to wait until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

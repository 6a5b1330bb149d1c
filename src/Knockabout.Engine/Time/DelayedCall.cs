/*
 * Holds one scheduled call, whose due time and cancelled flag DelayedCalls updates in place.
 */
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Time;

internal sealed record DelayedCall(Behaviour Owner, string Name, Action Method, float DueTime, float Repeat)
{
    public float DueTime { get; set; } = DueTime;
    public bool Cancelled { get; set; }
}

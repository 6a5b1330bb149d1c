/*
 * Schedules callbacks against game time. Cancelling only flags an entry, and Run sweeps flagged
 * entries out at its end. Run first copies what is due into a second list, so a callback may add
 * or cancel calls without disturbing the loop; one added there waits for the next Run.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Time;

/// <summary>Pending delayed calls of all behaviours, run after tweens each frame, due order kept.</summary>
internal sealed class DelayedCalls
{
    private readonly List<DelayedCall> _calls = new();
    private readonly List<DelayedCall> _due = new();

    public void Add(DelayedCall call) => _calls.Add(call);

    public void Cancel(Behaviour owner, string? name)
    {
        foreach (var c in _calls)
        {
            if (c.Owner == owner && (name is null || c.Name == name))
                c.Cancelled = true;
        }
    }

    public bool IsPending(Behaviour owner, string name)
    {
        foreach (var c in _calls)
        {
            if (!c.Cancelled && c.Owner == owner && c.Name == name)
                return true;
        }
        return false;
    }

    public void Run(float gameTime)
    {
        _due.Clear();
        foreach (var c in _calls)
        {
            if (!c.Cancelled && c.DueTime <= gameTime)
                _due.Add(c);
        }
        _due.Sort((a, b) => a.DueTime.CompareTo(b.DueTime));
        foreach (var c in _due)
        {
            // An earlier callback in this same pass may have cancelled this one.
            if (c.Cancelled)
                continue;
            // Unity-like: a disabled behaviour's calls still run; a destroyed one's never do.
            if (c.Owner.IsDestroyed || c.Owner.PendingDestroy)
            {
                c.Cancelled = true;
                continue;
            }
            // Rescheduled before the call, so the method can cancel its own repeat. Stepping from
            // the due time avoids drift: due 1.0, repeat 0.5, run at 1.2 gives 1.5. A late call
            // runs once per Run, not once per missed period.
            if (c.Repeat > 0)
                c.DueTime += c.Repeat;
            else
                c.Cancelled = true;
            try
            {
                c.Method();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Delayed call {c.Owner.GetType().Name}.{c.Name}");
            }
        }
        _calls.RemoveAll(c => c.Cancelled);
    }

    public void RemoveOwner(Behaviour owner) => Cancel(owner, null);
}

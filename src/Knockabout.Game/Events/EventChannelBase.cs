using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Events;

/// <summary>What every event channel has, whatever its payload: its trace name and its listeners.</summary>
public abstract class EventChannelBase
{
    private protected EventChannelBase(string name)
    {
        Name = name;
        // The channels outlive runtimes: each new run starts with no listeners.
        RuntimeStatics.Register(Clear);
    }

    /// <summary>"Group.Channel", or the plain name for a root channel; the trace records raises under it.</summary>
    public string Name { get; }

    public abstract int ListenerCount { get; }

    internal abstract void Clear();

    public override string ToString() => Name;

    /// <summary>
    /// Decides what a throwing listener does to the raise: in tests (the runtime throws behaviour
    /// exceptions) it propagates; in the game it is logged and the remaining listeners still run,
    /// so one broken listener cannot stop the level from counting a death.
    /// </summary>
    private protected bool Swallow(Exception e, Delegate listener)
    {
        if (Runtime.CurrentOrNull is { ThrowOnBehaviourException: true })
            return false;
        Log.Exception(e, $"Listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name} of {Name}");
        return true;
    }
}

/// <summary>
/// The listener list of a channel. Subscribing and unsubscribing replace the array, so a raise walks
/// the listeners that were subscribed when it began, in subscription order, even when a listener
/// subscribes or unsubscribes during it (the semantics of a multicast delegate).
/// </summary>
public abstract class EventChannelBase<TListener> : EventChannelBase where TListener : Delegate
{
    private TListener[] _listeners = [];

    private protected EventChannelBase(string name)
        : base(name)
    {
    }

    public override int ListenerCount => _listeners.Length;

    private protected TListener[] Listeners => _listeners;

    /// <summary>Adds a listener at the end. Subscribing the same handler twice makes it run twice.</summary>
    public void Subscribe(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the last subscription of an equal handler; does nothing when there is none.</summary>
    public void Unsubscribe(TListener listener)
    {
        if (listener is null)
            return;
        var list = _listeners;
        var index = Array.LastIndexOf(list, listener);
        if (index < 0)
            return;
        var next = new TListener[list.Length - 1];
        Array.Copy(list, 0, next, 0, index);
        Array.Copy(list, index + 1, next, index, list.Length - index - 1);
        _listeners = next;
    }

    internal override void Clear() => _listeners = [];
}

using Knockabout.Engine.Diagnostics;

namespace Knockabout.Game.Events;

// The channel kinds by payload arity. Each raise goes to the trace first, then to the listeners
// synchronously on the calling thread; a channel with no listener does nothing else.

/// <summary>A channel without payload.</summary>
public sealed class EventChannel : EventChannelBase<Action>
{
    public EventChannel(string name)
        : base(name)
    {
    }

    public void Raise()
    {
        if (TraceLog.IsEnabled)
            TraceLog.Channel(Name);
        foreach (var listener in Listeners)
        {
            try
            {
                listener();
            }
            catch (Exception e) when (Swallow(e, listener))
            {
            }
        }
    }
}

/// <summary>A channel with one payload value.</summary>
public sealed class EventChannel<T> : EventChannelBase<Action<T>>
{
    public EventChannel(string name)
        : base(name)
    {
    }

    public void Raise(T arg)
    {
        if (TraceLog.IsEnabled)
            TraceLog.Channel(Name, arg);
        foreach (var listener in Listeners)
        {
            try
            {
                listener(arg);
            }
            catch (Exception e) when (Swallow(e, listener))
            {
            }
        }
    }
}

/// <summary>A channel with two payload values.</summary>
public sealed class EventChannel<T1, T2> : EventChannelBase<Action<T1, T2>>
{
    public EventChannel(string name)
        : base(name)
    {
    }

    public void Raise(T1 arg1, T2 arg2)
    {
        if (TraceLog.IsEnabled)
            TraceLog.Channel(Name, arg1, arg2);
        foreach (var listener in Listeners)
        {
            try
            {
                listener(arg1, arg2);
            }
            catch (Exception e) when (Swallow(e, listener))
            {
            }
        }
    }
}

/// <summary>A channel with three payload values.</summary>
public sealed class EventChannel<T1, T2, T3> : EventChannelBase<Action<T1, T2, T3>>
{
    public EventChannel(string name)
        : base(name)
    {
    }

    public void Raise(T1 arg1, T2 arg2, T3 arg3)
    {
        if (TraceLog.IsEnabled)
            TraceLog.Channel(Name, arg1, arg2, arg3);
        foreach (var listener in Listeners)
        {
            try
            {
                listener(arg1, arg2, arg3);
            }
            catch (Exception e) when (Swallow(e, listener))
            {
            }
        }
    }
}

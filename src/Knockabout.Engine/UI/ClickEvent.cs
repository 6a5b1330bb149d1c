using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.UI;

/// <summary>
/// The listeners of a button's click, called in the order they were added. A listener may add or
/// remove listeners (also itself) while it runs; the change applies from the next click.
/// </summary>
public sealed class ClickEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener; adding the same one twice calls it twice, as with events.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the last added copy of <paramref name="listener"/>; nothing happens if it is not there.</summary>
    public void RemoveListener(Action listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0)
            _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Calls every listener. One that throws is logged and the others still run, so one broken
    /// handler cannot eat a tap meant for the rest.
    /// </summary>
    public void Invoke()
    {
        if (_listeners.Count == 0)
            return;
        var throwing = Runtime.CurrentOrNull?.ThrowOnBehaviourException ?? false;
        foreach (var listener in _listeners.ToArray())
        {
            if (throwing)
            {
                listener();
                continue;
            }
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Button click listener");
            }
        }
    }
}

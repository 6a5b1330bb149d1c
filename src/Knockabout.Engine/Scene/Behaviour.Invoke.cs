using System.Reflection;
using Knockabout.Engine.Time;

namespace Knockabout.Engine.Scene;

public abstract partial class Behaviour
{
    /// <summary>Calls <paramref name="method"/> after <paramref name="delaySeconds"/> of game time, under its method name.</summary>
    public void Invoke(Action method, float delaySeconds) => Invoke(method.Method.Name, method, delaySeconds, -1f);

    /// <summary>Calls the named parameterless method of this behaviour after a delay in game time.</summary>
    public void Invoke(string methodName, float delaySeconds) => Invoke(methodName, ResolveMethod(methodName), delaySeconds, -1f);

    /// <summary>Calls a method under a name after a delay in game time; cancel with <see cref="CancelInvoke(string)"/>.</summary>
    public void Invoke(string name, Action method, float delaySeconds) => Invoke(name, method, delaySeconds, -1f);

    private void Invoke(string name, Action method, float delaySeconds, float repeat)
    {
        if (IsDestroyed)
            return;
        Runtime.Invokes.Add(new DelayedCall(this, name, method, Runtime.Clock.Time + Math.Max(0, delaySeconds), repeat));
    }

    /// <summary>Cancels every pending call of this behaviour with that name.</summary>
    public void CancelInvoke(string name) => Runtime.Invokes.Cancel(this, name);

    public void CancelInvoke(Action method) => CancelInvoke(method.Method.Name);

    /// <summary>Cancels every pending call of this behaviour.</summary>
    public void CancelInvoke() => Runtime.Invokes.Cancel(this, null);

    public bool IsInvoking(string name) => Runtime.Invokes.IsPending(this, name);

    private Action ResolveMethod(string methodName)
    {
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        return (Action)Delegate.CreateDelegate(typeof(Action), this, m);
    }
}

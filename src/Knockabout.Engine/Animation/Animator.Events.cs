/*
 * Delivers the animation events that Evaluate collected, once the frame's pose is done. Fire
 * offers each event to the enabled behaviours on the animator's object, finding the method by name
 * through reflection, and then raises EventFired. Lookups are cached per type and name in a static
 * table that all animators share under a lock.
 */
using System.Reflection;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Animation;

public sealed partial class Animator
{
    private static readonly Dictionary<(Type, string), MethodInfo?> s_handlers = new();
    private static readonly object s_handlersLock = new();
    private HashSet<string>? _warnedEvents;

    private void Fire(AnimatorState state, AnimationEvent ev)
    {
        // A handler of an earlier event in the same frame may have destroyed this animator.
        if (!IsAlive)
            return;
        var received = false;
        foreach (var b in SceneObject.GetComponents<Behaviour>())
        {
            if (!b.IsActiveAndEnabled)
                continue;
            var method = FindHandler(b.GetType(), ev.FunctionName);
            if (method is null)
                continue;
            received = true;
            var args = method.GetParameters().Length == 0 ? null : new object?[] { ev.StringParameter };
            Call(b, method, args);
        }
        // Add comes last, so a name is recorded only when its warning is logged.
        if (!received && EventFired is null && (_warnedEvents ??= new(StringComparer.Ordinal)).Add(ev.FunctionName))
            Log.Warning($"Animator on '{SceneObject.Name}': the event '{ev.FunctionName}' of state '{state.Name}' has no receiver.");
        EventFired?.Invoke(state, ev);
    }

    private void Call(Behaviour target, MethodInfo method, object?[]? args)
    {
        try
        {
            method.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Rethrows the handler's own exception with its stack trace; otherwise it is logged
            // and the remaining behaviours still get the event.
            if (Runtime.ThrowOnBehaviourException)
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            Log.Exception(e.InnerException, $"Animation event {method.Name} on '{target.SceneObject.Name}'");
        }
    }

    private static MethodInfo? FindHandler(Type type, string name)
    {
        lock (s_handlersLock)
        {
            if (s_handlers.TryGetValue((type, name), out var cached))
                return cached;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // The parameterless overload wins; a miss is cached as null too.
            var method = type.GetMethod(name, flags, Type.EmptyTypes) ?? type.GetMethod(name, flags, [typeof(string)]);
            s_handlers[(type, name)] = method;
            return method;
        }
    }
}

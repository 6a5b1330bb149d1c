using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Storage;
using Knockabout.Engine.Time;

namespace Knockabout.Engine.Scene;

/// <summary>
/// One running game world: scenes, objects, the clocks, input, templates, the store and the
/// subsystems. A frame runs in this order: a requested young collection, input, pending
/// <c>Start</c>s, fixed steps (behaviours' <c>FixedUpdate</c> then physics with its contact
/// callbacks), <c>Update</c>, timed routines, tweens, delayed calls, <c>LateUpdate</c>, end of
/// frame (destroys, scene loads). The host renders after <see cref="Tick"/> returns.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic]
    private static Runtime? s_current;

    private readonly List<Behaviour?> _active = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Routine> _routines = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(SceneObject Obj, float Due)> _timedDestroys = new();
    private readonly List<RuntimeSystem> _systems = new();
    private readonly Dictionary<Type, RuntimeSystem> _systemsByType = new();
    private RuntimeSystem[] _systemsOrdered = Array.Empty<RuntimeSystem>();
    private bool _activeDirty;
    private bool _backRequested;
    private bool _tunerRequested;
    private bool _collectRequested;
    private int _lastInstanceId;

    /// <summary>
    /// A new run. The process-wide state of the last run (<see cref="RuntimeStatics"/>) is put back
    /// first, so the new one starts from a clean slate whatever ran before it.
    /// </summary>
    public Runtime(IKeyValueStore? store = null, int? seed = null)
    {
        RuntimeStatics.ResetAll();
        Clock = new FrameClock();
        Scenes = new SceneManager(this);
        Templates = new Resources();
        Input = new PointerInput(Clock);
        Random = seed is { } s ? new Rng(s) : new Rng();
        Store = store ?? new MemoryKeyValueStore();
        s_current = this;
    }

    /// <summary>The runtime of this thread (the last one created or made current here).</summary>
    public static Runtime Current => s_current ?? throw new InvalidOperationException("No runtime is current on this thread.");

    public static Runtime? CurrentOrNull => s_current;

    public void MakeCurrent() => s_current = this;

    public FrameClock Clock { get; }

    public SceneManager Scenes { get; }

    public Resources Templates { get; }

    public PointerInput Input { get; }

    /// <summary>
    /// Whether the app is in the foreground, read at the start of every <see cref="Tick"/> like the
    /// pointer. Defaults to a <see cref="ManualFocus"/> that has focus.
    /// </summary>
    public IFocusSource Focus { get; set; } = new ManualFocus();

    /// <summary>
    /// The app is in the background: the last <see cref="Tick"/> found no focus and ran nothing.
    /// </summary>
    public bool IsPaused { get; private set; }

    public Rng Random { get; set; }

    public IKeyValueStore Store { get; set; }

    /// <summary>Receives every event-channel raise and analytics event; null when nothing traces.</summary>
    public ITraceSink? Trace { get; set; }

    /// <summary>Fills the state report at the end of a run; installed by the game, null until then.</summary>
    public IStateProvider? StateProvider { get; set; }

    /// <summary>Finds what scripted input aims at (character bones); installed by the game, null until then.</summary>
    public IScriptTargets? ScriptTargets { get; set; }

    /// <summary>Screen size in canvas units and window pixels, set by the host.</summary>
    public Screen Screen { get; } = new();

    /// <summary>When true, an exception thrown by a behaviour hook propagates (tests); otherwise it is logged and the frame goes on.</summary>
    public bool ThrowOnBehaviourException { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// The player asked to go back (Esc on the desktop): raised once at the start of the next frame,
    /// after input is read. Panels listen to close the top one; nothing quits the game on it.
    /// </summary>
    public event Action? BackPressed;

    /// <summary>Asks for <see cref="BackPressed"/> in the next frame; several requests before it count as one.</summary>
    public void RequestBack() => _backRequested = true;

    /// <summary>A back request waits for the next frame that runs.</summary>
    public bool IsBackRequested => _backRequested;

    /// <summary>
    /// The tester asked to show or hide the tuner's overlay (F9 on the desktop): raised once at the
    /// start of the next frame, after input is read, so a recording can replay it on its frame.
    /// </summary>
    public event Action? TunerToggled;

    /// <summary>Asks for <see cref="TunerToggled"/> in the next frame; several requests before it count as one.</summary>
    public void RequestTuner() => _tunerRequested = true;

    /// <summary>A tuner request waits for the next frame that runs.</summary>
    public bool IsTunerRequested => _tunerRequested;

    /// <summary>
    /// Whether <see cref="RequestYoungCollection"/> collects. The game's host turns it on; tests and
    /// tools leave the heap to the collector.
    /// </summary>
    public bool CollectsOnRequest { get; set; }

    /// <summary>
    /// Asks for a collection of the youngest generation at the start of the next frame that runs,
    /// when <see cref="CollectsOnRequest"/> is on: the game asks where the player waits anyway (a
    /// level just loaded under a cover), so the copy of what survives is paid there and not in
    /// whatever frame the collector would come due in. What the frame of the request destroyed is
    /// gone by then. Several requests before it count as one.
    /// </summary>
    public void RequestYoungCollection() => _collectRequested |= CollectsOnRequest;

    internal int NextInstanceId() => ++_lastInstanceId;

    /// <summary>The subsystem of type <typeparamref name="T"/>, made on first use.</summary>
    public T GetSystem<T>() where T : RuntimeSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var existing))
            return (T)existing;
        var system = new T { Runtime = this };
        _systemsByType[typeof(T)] = system;
        _systems.Add(system);
        _systemsOrdered = _systems.OrderBy(s => s.Order).ToArray();
        system.Initialize();
        return system;
    }

    public T? FindSystem<T>() where T : RuntimeSystem
        => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// Advances one frame by <paramref name="realDeltaSeconds"/> of real time (the injected clock).
    /// While <see cref="Focus"/> reports no focus, runs nothing at all and the seconds are dropped
    /// (<see cref="IsPaused"/>); <see cref="Application.FocusChanged"/> is raised on each change.
    /// </summary>
    public void Tick(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        s_current = this;
        // A phone stops calling the frame loop of an app in the background. Here the host goes on
        // drawing the last picture, but the game's frame does not run: no clock (game or real)
        // moves, so nothing moves, no wait, tween or delayed call comes due, and nothing is owed
        // when focus returns: the first frame back advances by its own duration only.
        var paused = !Focus.HasFocus;
        if (paused != IsPaused)
        {
            IsPaused = paused;
            Application.SetPaused(paused);
        }
        var clock = Clock;
        if (paused)
        {
            // Whatever reads this frame's seconds (the host's drawing) sees a frame where no time passed.
            clock.DeltaTime = 0f;
            clock.UnscaledDeltaTime = 0f;
            return;
        }
        if (realDeltaSeconds < 0 || float.IsNaN(realDeltaSeconds))
            realDeltaSeconds = 0;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = realDeltaSeconds;
        clock.UnscaledTimeTotal += realDeltaSeconds;
        var dt = MathF.Min(realDeltaSeconds, clock.MaximumDeltaTime) * clock.TimeScale;
        clock.DeltaTime = dt;
        clock.TimeTotal += dt;

        if (_collectRequested)
        {
            _collectRequested = false;
            // Not blocking: should the collector widen it to the oldest generation, that part
            // runs beside the frames instead of in this one.
            GC.Collect(0, GCCollectionMode.Forced, blocking: false);
        }
        Input.BeginFrame(Screen);
        RunPendingStarts();
        if (_backRequested)
            RaiseBack();
        if (_tunerRequested)
        {
            _tunerRequested = false;
            TunerToggled?.Invoke();
        }

        clock.Accumulator += dt;
        var steps = 0;
        const float epsilon = 1e-5f;
        while (clock.Accumulator + epsilon >= clock.FixedDeltaTime && steps < clock.MaxFixedStepsPerFrame)
        {
            clock.InFixedStep = true;
            clock.FixedTimeTotal += clock.FixedDeltaTime;
            ForEachActive(static b => b.FixedUpdate());
            foreach (var s in _systemsOrdered)
                s.FixedStep(clock.FixedDeltaTime);
            clock.InFixedStep = false;
            clock.Accumulator -= clock.FixedDeltaTime;
            steps++;
            RunPendingStarts();
        }
        if (clock.Accumulator >= clock.FixedDeltaTime)
            clock.Accumulator %= clock.FixedDeltaTime;
        if (clock.Accumulator < 0)
            clock.Accumulator = 0;

        ForEachActive(static b => b.Update());
        StepRoutines();
        foreach (var s in _systemsOrdered)
            s.PostUpdate(dt, realDeltaSeconds);
        Invokes.Run(clock.Time);
        ForEachActive(static b => b.LateUpdate());
        foreach (var s in _systemsOrdered)
            s.LateUpdate();
        EndOfFrame();
    }

    internal DelayedCalls Invokes { get; } = new();

    private void ForEachActive(Action<Behaviour> hook)
    {
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _active[i];
            if (b is null || !b.Started || b.PendingDestroy || !b.EnabledCalled)
                continue;
            Guard(b, hook);
        }
    }

    private void RaiseBack()
    {
        _backRequested = false;
        if (BackPressed is not { } handlers)
            return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action>())
        {
            if (ThrowOnBehaviourException)
            {
                handler();
                continue;
            }
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Back handler");
            }
        }
    }

    private void Guard(Behaviour b, Action<Behaviour> hook)
    {
        if (ThrowOnBehaviourException)
        {
            hook(b);
            return;
        }
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{b.GetType().Name} on '{b.SceneObject.Name}'");
        }
    }

    private void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var b in batch)
            {
                if (b.Started || b.IsDestroyed || b.Discarded)
                    continue;
                if (!b.EnabledCalled)
                    continue; // re-queued when it is enabled
                b.Started = true;
                Guard(b, static x => x.InvokeStart());
            }
        }
    }

    private void StepRoutines()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning)
                continue;
            if (ThrowOnBehaviourException)
                r.Step(Clock);
            else
            {
                try
                {
                    r.Step(Clock);
                }
                catch (Exception e)
                {
                    r.Stop();
                    Log.Exception(e, $"Routine of {r.Owner.GetType().Name}");
                }
            }
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    internal void AddRoutine(Routine routine) => _routines.Add(routine);

    internal void StopRoutines(Behaviour owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
                r.Stop();
        }
    }

    internal void OnBehaviourAdded(Behaviour b)
    {
        if (!b.SceneObject.ActiveInHierarchy)
            return; // Awake waits for the first activation
        AwakeAndEnable(b);
    }

    private void AwakeAndEnable(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            Guard(b, static x => x.InvokeAwake());
        }
        RefreshEnabled(b);
    }

    internal void RefreshEnabled(Behaviour b)
    {
        var obj = b.SceneObject;
        var desired = b.Enabled && obj.ActiveInHierarchy && !b.IsDestroyed && !obj.IsDestroyed && !b.Discarded;
        if (desired && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            if (b.ActiveIndex < 0)
            {
                b.ActiveIndex = _active.Count;
                _active.Add(b);
            }
            Guard(b, static x => x.InvokeOnEnable());
            if (!b.Started)
                _pendingStart.Add(b);
        }
        else if (!desired && b.EnabledCalled)
            Disable(b);
    }

    /// <summary>Takes an enabled behaviour out of the frame's updates and calls its <c>OnDisable</c>.</summary>
    private void Disable(Behaviour b)
    {
        b.EnabledCalled = false;
        if (b.ActiveIndex >= 0)
        {
            _active[b.ActiveIndex] = null;
            b.ActiveIndex = -1;
            _activeDirty = true;
        }
        Guard(b, static x => x.InvokeOnDisable());
    }

    internal void RefreshActive(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        var parent = obj.Transform.Parent;
        var now = obj.ActiveSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (now == obj.ActiveInHierarchy)
            return;
        obj.ActiveInHierarchy = now;
        // Hooks may add or remove components and children: walk copies, taken from a pool, since a
        // level switched on walks every object it holds.
        var components = Snapshot(obj.Components);
        try
        {
            for (var i = 0; i < components.Count; i++)
            {
                var c = components.Array![i];
                if (c is Behaviour b)
                {
                    if (now)
                        AwakeAndEnable(b);
                    else
                    {
                        RefreshEnabled(b);
                        StopRoutines(b);
                    }
                }
                else
                    c.OnActiveChanged(now);
                // A hook may have switched the object again; the latest call wins.
                if (obj.ActiveInHierarchy != now)
                    return;
            }
        }
        finally
        {
            Release(components);
        }
        var children = Snapshot(obj.Transform.Children);
        try
        {
            for (var i = 0; i < children.Count; i++)
                RefreshActive(children.Array![i].SceneObject);
        }
        finally
        {
            Release(children);
        }
    }

    private static ArraySegment<T> Snapshot<T>(IReadOnlyList<T> items)
    {
        var array = System.Buffers.ArrayPool<T>.Shared.Rent(items.Count);
        for (var i = 0; i < items.Count; i++)
            array[i] = items[i];
        return new ArraySegment<T>(array, 0, items.Count);
    }

    private static void Release<T>(ArraySegment<T> items)
    {
        // The pool must not keep the objects alive.
        Array.Clear(items.Array!, 0, items.Count);
        System.Buffers.ArrayPool<T>.Shared.Return(items.Array!);
    }

    /// <summary>
    /// Takes a behaviour that has only just woken out of play for good, with its object: the object
    /// is switched off at once (so nothing on it or under it that has not woken yet ever wakes) and
    /// destroyed at the end of the frame; the behaviour itself runs no further hook at all.
    /// </summary>
    internal void Discard(Behaviour b)
    {
        b.Discarded = true;
        RefreshEnabled(b);
        StopRoutines(b);
        Invokes.RemoveOwner(b);
        b.SceneObject.SetActive(false);
        ScheduleDestroy(b.SceneObject);
    }

    internal void ScheduleDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.PendingDestroy)
            return;
        obj.PendingDestroy = true;
        _destroyQueue.Add(obj);
    }

    internal void ScheduleDestroy(SceneObject obj, float delaySeconds)
    {
        if (delaySeconds <= 0)
        {
            ScheduleDestroy(obj);
            return;
        }
        _timedDestroys.Add((obj, Clock.Time + delaySeconds));
    }

    internal void ScheduleDestroy(Component component)
    {
        if (component.IsDestroyed || component.PendingDestroy)
            return;
        component.PendingDestroy = true;
        _componentDestroyQueue.Add(component);
    }

    private void EndOfFrame()
    {
        for (var i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            if (_timedDestroys[i].Due <= Clock.Time)
            {
                ScheduleDestroy(_timedDestroys[i].Obj);
                _timedDestroys.RemoveAt(i);
            }
        }
        // OnDestroy may destroy more; run until nothing is queued.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            var comps = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in comps)
                DestroyComponentNow(c);
            var objs = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in objs)
                DestroyNow(o);
        }
        Scenes.EndOfFrame();
        if (_activeDirty)
        {
            _active.RemoveAll(static b => b is null);
            for (var i = 0; i < _active.Count; i++)
                _active[i]!.ActiveIndex = i;
            _activeDirty = false;
        }
    }

    /// <summary>Destroys an object and its children now: <c>OnDisable</c> for all, then <c>OnDestroy</c>.</summary>
    internal void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed)
            return;
        // A destroy inside a destroy's hooks gets a list of its own.
        var subtree = _destroyLists.Count > 0 ? _destroyLists.Pop() : new List<SceneObject>();
        try
        {
            Collect(root, subtree);
            foreach (var o in subtree)
            {
                o.PendingDestroy = true;
                var components = o.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is Behaviour { EnabledCalled: true } b)
                    {
                        b.PendingDestroy = true;
                        Disable(b);
                    }
                }
            }
            foreach (var o in subtree)
            {
                // Hooks may add or remove components: walk a copy.
                var components = Snapshot(o.Components);
                try
                {
                    for (var i = 0; i < components.Count; i++)
                        FinishComponent(components.Array![i]);
                }
                finally
                {
                    Release(components);
                }
                o.IsDestroyed = true;
                o.ActiveInHierarchy = false;
            }
            if (root.Transform.Parent is null)
                root.Scene.RemoveRoot(root);
            root.Transform.DetachFromParentForDestroy();
            // A destroyed object that something still points at (a stale reference, an old handler)
            // would otherwise keep its whole level reachable, and every young collection would copy
            // the levels loaded since the last full one: each lets go of its components and children.
            foreach (var o in subtree)
                o.ReleaseForDestroy();
        }
        finally
        {
            subtree.Clear();
            _destroyLists.Push(subtree);
        }
    }

    private readonly Stack<List<SceneObject>> _destroyLists = new();

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || c.SceneObject.IsDestroyed)
            return;
        if (c is Behaviour b)
            RefreshEnabledForDestroy(b);
        FinishComponent(c);
        c.SceneObject.RemoveComponent(c);
    }

    private void RefreshEnabledForDestroy(Behaviour b)
    {
        if (b.EnabledCalled)
            Disable(b);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is Behaviour b)
        {
            StopRoutines(b);
            Invokes.RemoveOwner(b);
            if (b.Awoken && !b.Discarded)
                Guard(b, static x => x.InvokeOnDestroy());
        }
        c.IsDestroyed = true;
        c.OnDetached();
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i].SceneObject, into);
    }

    internal void OnSceneUnloaded(Scene scene)
    {
        foreach (var s in _systemsOrdered)
            s.SceneUnloaded(scene);
    }

    /// <summary>Finds an active object by name in the active and persistent scenes.</summary>
    public SceneObject? Find(string name) => Scenes.ActiveScene.Find(name) ?? Scenes.PersistentScene.Find(name);

    /// <summary>Every live component of a type in the active and persistent scenes.</summary>
    public T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in new[] { Scenes.ActiveScene, Scenes.PersistentScene })
        {
            foreach (var root in scene.RootObjects)
                root.CollectInChildren(list, includeInactive);
        }
        return list.ToArray();
    }

    /// <summary>The first active component of type <typeparamref name="T"/> in <see cref="FindAll{T}"/>'s order; stops at it.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var root in Scenes.ActiveScene.RootObjects)
        {
            if (root.GetComponentInChildren<T>() is { } found)
                return found;
        }
        foreach (var root in Scenes.PersistentScene.RootObjects)
        {
            if (root.GetComponentInChildren<T>() is { } found)
                return found;
        }
        return null;
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        foreach (var root in Scenes.ActiveScene.RootObjects.ToArray())
            DestroyNow(root);
        foreach (var root in Scenes.PersistentScene.RootObjects.ToArray())
            DestroyNow(root);
        foreach (var s in _systemsOrdered.Reverse())
            s.Dispose();
        IsDisposed = true;
        // The app's pause is process-wide: a runtime that goes while paused does not leave the next one paused.
        if (IsPaused)
        {
            IsPaused = false;
            Application.SetPaused(false);
        }
        if (s_current == this)
            s_current = null;
    }
}

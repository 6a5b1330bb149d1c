using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Knockabout.Engine.Physics.Internal;
using Knockabout.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Knockabout.Engine.Physics;

/// <summary>
/// The runtime's physics world. Each fixed step: ragdolls set their muscle targets, bodies pick up
/// moved transforms and pending forces, the world steps (with <see cref="SubstepCount"/> substeps),
/// bodies write their poses back, and then collision and trigger enters are delivered to the
/// behaviours of both objects — still inside the fixed step, on the main thread, after the world
/// has finished stepping (so callbacks may add, remove or change bodies freely).
/// </summary>
public sealed partial class PhysicsSystem : RuntimeSystem
{
    private readonly List<RigidBody?> _bodies = new();
    private readonly List<Collider?> _statics = new();
    private readonly List<IPhysicsStepListener?> _listeners = new();
    private readonly Dictionary<ulong, ShapeTag> _shapeTags = new();
    // Trigger shapes in the world: only while there are some does the narrow phase need our filter.
    private readonly HashSet<ulong> _triggerShapes = new();
    private readonly uint[] _layerMatrix = new uint[Layers.Count];
    private World? _world;
    private CollisionFilter? _filter;
    private Func<Jitter2.Collision.IDynamicTreeProxy, Jitter2.Collision.IDynamicTreeProxy, bool>? _treeFilter;
    // A tag's layer or group, or the matrix, changed under shapes in the world: the tree asks its filter again.
    private bool _pairsStale;
    private bool _bodiesDirty;
    private bool _staticsDirty;
    private bool _listenersDirty;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    public PhysicsSystem()
    {
        Array.Fill(_layerMatrix, uint.MaxValue);
    }

    /// <summary>Runs before other systems' fixed steps.</summary>
    public override int Order => -100;

    internal World World => _world ?? throw new ObjectDisposedException(nameof(PhysicsSystem));

    internal bool IsWorldGone => _world is null || _world.IsDisposed;

    /// <summary>Substeps per fixed step (default 4: ragdoll joints hold together on hard impacts).</summary>
    public int SubstepCount
    {
        get => World.SubstepCount;
        set => World.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>Solver iterations per substep (default 6).</summary>
    public int SolverIterations
    {
        get => World.SolverIterations.solver;
        set => World.SolverIterations = (Math.Max(1, value), World.SolverIterations.relaxation);
    }

    /// <summary>
    /// Step on Jitter2's worker threads; with many bodies the per-body passes before and after the
    /// world's step (checks, speed limits, transforms written back) run on them too. Off by
    /// default: the pool is process-wide, so only one runtime at a time should step on it.
    /// </summary>
    public bool MultiThreaded { get; set; }

    /// <summary>
    /// Solve contacts and joints in a repeatable order (default true), so a step gives the same
    /// result bit for bit in every process and on any number of threads. Off, Jitter2's regular
    /// solver is faster with threads but its results vary from run to run.
    /// </summary>
    public bool Deterministic
    {
        get => World.SolveMode == SolveMode.Deterministic;
        set => World.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>
    /// Threads of Jitter2's worker pool, which every <see cref="MultiThreaded"/> world of the process
    /// shares (at least 1).
    /// </summary>
    public static int WorkerThreads
    {
        get => Jitter2.Parallelization.ThreadPool.Instance.ThreadCount;
        set => Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(Math.Max(1, value));
    }

    /// <summary>Whether resting bodies may fall asleep (default true).</summary>
    public bool AllowSleeping
    {
        get => World.AllowDeactivation;
        set => World.AllowDeactivation = value;
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            World.Gravity = value.ToJ();
        }
    }

    /// <summary>Bodies that have a simulated counterpart (dynamic and kinematic).</summary>
    public int BodyCount { get; private set; }

    /// <summary>
    /// Bumped whenever a body enters or leaves the world: whoever holds on to bodies' Jitter2
    /// counterparts (the ragdolls' joints) checks them again only when this moved.
    /// </summary>
    internal int BodyEpoch { get; private set; }

    /// <summary>Number of fixed steps simulated so far.</summary>
    public long StepCount { get; private set; }

    protected internal override void Initialize()
    {
        _world = new World();
        _filter = new CollisionFilter(_layerMatrix);
        _preStepScan = PreStepScan;
        _postStepScan = PostStepScan;
        _writeTransforms = WriteTransforms;
        _treeFilter = _filter.TreeFilter;
        _world.DynamicTree.Filter = _treeFilter;
        _world.NarrowPhaseFilter = _filter;
        _world.SubstepCount = 4;
        _world.Gravity = _gravity.ToJ();
        _world.AllowDeactivation = true;
        // The regular solver's multithreaded results differ from run to run; a run must repeat.
        _world.SolveMode = SolveMode.Deterministic;
        InitializeQueries();
    }

    /// <summary>Switches collisions between two layers off (or back on).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= Layers.Count || (uint)layerB >= Layers.Count)
            throw new ArgumentOutOfRangeException(nameof(layerA), $"Layers run from 0 to 31 (got {layerA} and {layerB}).");
        if (GetIgnoreLayerCollision(layerA, layerB) == ignore)
            return;
        if (ignore)
        {
            _layerMatrix[layerA] &= ~(1u << layerB);
            _layerMatrix[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerMatrix[layerA] |= 1u << layerB;
            _layerMatrix[layerB] |= 1u << layerA;
        }
        // Contacts go only where a shape sits on one of the two layers.
        foreach (var b in _bodies)
        {
            if (b?.Body is not { } body)
                continue;
            if (HasShapeOn(b.Colliders, layerA, layerB))
                PairRulesChanged(body);
            b.WakeUp();
        }
        foreach (var c in _statics)
        {
            if (c?.StaticBody is { } body && (c.ShapeTag.Layer == layerA || c.ShapeTag.Layer == layerB))
                PairRulesChanged(body);
        }
        PairRulesChanged(null);
    }

    private static bool HasShapeOn(List<Collider> colliders, int layerA, int layerB)
    {
        foreach (var c in colliders)
        {
            if (c.ShapeTag.Layer == layerA || c.ShapeTag.Layer == layerB)
                return true;
        }
        return false;
    }

    /// <summary>
    /// A shape's layer or group, or the layer matrix, changed: before the next step the tree pairs the
    /// shapes afresh, and the body's contacts go (a contact the new rules forbid would otherwise hold on
    /// for as long as the two stay touching; the allowed ones are found again in the step).
    /// </summary>
    internal void PairRulesChanged(JBody? body)
    {
        _pairsStale = true;
        body?.ClearContactCache();
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
        => (uint)layerA < Layers.Count && (uint)layerB < Layers.Count && (_layerMatrix[layerA] & (1u << layerB)) == 0;

    internal void AddListener(IPhysicsStepListener listener)
    {
        if (!_listeners.Contains(listener))
            _listeners.Add(listener);
    }

    internal void RemoveListener(IPhysicsStepListener listener)
    {
        var i = _listeners.IndexOf(listener);
        if (i < 0)
            return;
        _listeners[i] = null;
        _listenersDirty = true;
    }

    protected internal override void FixedStep(float dt)
    {
        if (_world is null || dt <= 0)
            return;
        StepCount++;
        var parallel = MultiThreaded && _bodies.Count >= ParallelBodyCount && Jitter2.Parallelization.ThreadPool.Instance.ThreadCount > 1;
        // Wake the workers now, so they are running by the time the first parallel pass needs them.
        if (parallel)
            Jitter2.Parallelization.ThreadPool.Instance.ResumeWorkers();
        NotifyListeners(StepPhase.Before, dt);
        RunBodyPass(StepPhase.Before, dt, parallel);
        SyncStatics();

        if (_pairsStale)
        {
            // Setting the tree's filter makes it drop its candidate pairs and find them again.
            _pairsStale = false;
            _world.DynamicTree.Filter = _treeFilter!;
        }
        // The narrow-phase filter only records trigger overlaps: without triggers every contact skips it.
        _world.NarrowPhaseFilter = _triggerShapes.Count > 0 ? _filter : null;
        _world.Step(dt, MultiThreaded);

        RunBodyPass(StepPhase.After, dt, parallel);
        NotifyListeners(StepPhase.After, dt);
        WriteBodyTransforms(dt, parallel);
        if (parallel)
            Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
        NotifyListeners(StepPhase.AfterWrite, dt);

        CollectTriggers();
        DispatchContacts();
        Compact();
    }

    private enum StepPhase
    {
        Before,
        After,
        AfterWrite,
    }

    private void NotifyListeners(StepPhase phase, float dt)
    {
        // Listeners added during the pass wait for the next step.
        var count = _listeners.Count;
        for (var i = 0; i < count; i++)
        {
            var listener = _listeners[i];
            if (listener is null)
                continue;
            switch (phase)
            {
                case StepPhase.Before: listener.BeforeStep(dt); break;
                case StepPhase.After: listener.AfterStep(dt); break;
                default: listener.AfterWrite(dt); break;
            }
        }
    }

    /// <summary>
    /// Each body's work before (<see cref="RigidBody.PreStep"/>) or after (<see cref="RigidBody.PostStep"/>)
    /// the world's step, in body order. In parallel, most bodies have nothing to do: the workers find
    /// those (read-only), and only the rest do their work here, as the serial loop would.
    /// </summary>
    private void RunBodyPass(StepPhase phase, float dt, bool parallel)
    {
        if (parallel)
            RunParallel(phase == StepPhase.Before ? _preStepScan : _postStepScan, dt);
        var count = _bodies.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _bodies[i];
            if (b?.Body is null || (parallel && !b.NeedsSerialWork))
                continue;
            if (phase == StepPhase.Before)
                b.PreStep(dt);
            else
                b.PostStep();
        }
    }

    private void WriteBodyTransforms(float dt, bool parallel)
    {
        // A body's transform write reads its parents: with a body under another body's object the
        // order matters, so those scenes write in body order.
        if (parallel && _bodies.Count >= ParallelBodyCount && !AnyNestedBody())
        {
            RunParallel(_writeTransforms, dt);
            return;
        }
        var count = _bodies.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _bodies[i];
            if (b?.Body is not null)
                b.WriteTransform();
        }
    }

    // Below this many bodies the per-body passes cost less than handing them to the workers.
    private const int ParallelBodyCount = 256;

    // Runtimes stepping on two threads at once take turns with their passes (the pool's queue is not thread-safe).
    private static readonly object s_poolLock = new();
    private Action<Jitter2.Parallelization.Parallel.Batch>? _preStepScan;
    private Action<Jitter2.Parallelization.Parallel.Batch>? _postStepScan;
    private Action<Jitter2.Parallelization.Parallel.Batch>? _writeTransforms;
    private float _parallelDt;

    /// <summary>Runs one per-body pass over Jitter2's worker threads (and this one), in batches.</summary>
    private void RunParallel(Action<Jitter2.Parallelization.Parallel.Batch>? pass, float dt)
    {
        _parallelDt = dt;
        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        lock (s_poolLock)
            Jitter2.Parallelization.Parallel.ForBatch(0, _bodies.Count, pool.ThreadCount, pass!);
    }

    private void PreStepScan(Jitter2.Parallelization.Parallel.Batch batch)
    {
        var dt = _parallelDt;
        for (var i = batch.Start; i < batch.End; i++)
        {
            var b = _bodies[i];
            if (b?.Body is not null)
                b.NeedsSerialWork = !b.PreStepIsIdle(dt);
        }
    }

    private void PostStepScan(Jitter2.Parallelization.Parallel.Batch batch)
    {
        for (var i = batch.Start; i < batch.End; i++)
        {
            var b = _bodies[i];
            if (b?.Body is not null)
                b.NeedsSerialWork = !b.PostStepIsIdle();
        }
    }

    private void WriteTransforms(Jitter2.Parallelization.Parallel.Batch batch)
    {
        for (var i = batch.Start; i < batch.End; i++)
        {
            var b = _bodies[i];
            if (b?.Body is not null)
                b.WriteTransform();
        }
    }

    /// <summary>True when some body's object sits under another simulated body's object.</summary>
    private bool AnyNestedBody()
    {
        var count = _bodies.Count;
        for (var i = 0; i < count; i++)
        {
            if (_bodies[i]?.Body is null)
                continue;
            for (var t = _bodies[i]!.Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SimulatedBodies > 0)
                    return true;
            }
        }
        return false;
    }

    private void SyncStatics()
    {
        var count = _statics.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _statics[i];
            if (c?.StaticBody is not { } body)
                continue;
            var t = c.Transform;
            var p = t.Position;
            var r = t.Rotation;
            if (p == c.StaticPosition && r == c.StaticRotation)
                continue;
            c.StaticPosition = p;
            c.StaticRotation = r;
            body.Position = p.ToJ();
            body.Orientation = r.ToJ();
        }
    }

    private void Compact()
    {
        if (_bodiesDirty)
        {
            _bodies.RemoveAll(static b => b is null);
            for (var i = 0; i < _bodies.Count; i++)
                _bodies[i]!.Index = i;
            _bodiesDirty = false;
        }
        if (_staticsDirty)
        {
            _statics.RemoveAll(static c => c is null);
            for (var i = 0; i < _statics.Count; i++)
                _statics[i]!.StaticIndex = i;
            _staticsDirty = false;
        }
        if (_listenersDirty)
        {
            _listeners.RemoveAll(static l => l is null);
            _listenersDirty = false;
        }
    }

    internal JBody CreateBody(RigidBody owner)
    {
        var body = World.CreateRigidBody();
        body.Tag = owner;
        HookContacts(body);
        owner.Index = _bodies.Count;
        _bodies.Add(owner);
        BodyCount++;
        BodyEpoch++;
        return body;
    }

    internal void RemoveBody(RigidBody owner)
    {
        if (owner.Body is { } body && _world is not null && !_world.IsDisposed)
        {
            ForgetContacts(body);
            _world.Remove(body);
        }
        if (owner.Index >= 0 && owner.Index < _bodies.Count && _bodies[owner.Index] == owner)
        {
            _bodies[owner.Index] = null;
            _bodiesDirty = true;
        }
        owner.Index = -1;
        BodyCount--;
        BodyEpoch++;
    }

    internal void RegisterShapes(Collider c)
    {
        var tag = c.ShapeTag;
        foreach (var s in c.Shapes)
        {
            _shapeTags[s.ShapeId] = tag;
            if (tag.IsTrigger)
                _triggerShapes.Add(s.ShapeId);
        }
    }

    internal void UnregisterShapes(Collider c)
    {
        foreach (var s in c.Shapes)
        {
            _shapeTags.Remove(s.ShapeId);
            _triggerShapes.Remove(s.ShapeId);
        }
    }

    private readonly List<RigidBodyShape> _staticShapes = new();

    internal void AddStatic(Collider c)
    {
        var body = World.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Friction = 0.5f;
        var t = c.Transform;
        c.StaticPosition = t.Position;
        c.StaticRotation = t.Rotation;
        body.Position = c.StaticPosition.ToJ();
        body.Orientation = c.StaticRotation.ToJ();
        c.StaticBody = body;
        HookContacts(body);
        BuildStaticShapes(c);
        c.StaticIndex = _statics.Count;
        _statics.Add(c);
    }

    private void BuildStaticShapes(Collider c)
    {
        var body = c.StaticBody!;
        var tag = c.ShapeTag;
        tag.Body = null;
        tag.Group = 0;
        tag.Layer = c.SceneObject.Layer;
        tag.IsTrigger = c.IsTrigger;
        var scale = c.Transform.LossyScale;
        c.Shapes.Clear();
        c.BuildShapes(scale, c.ShapeOrigin * scale, c.AxisRotation, staticBody: true, c.Shapes);
        RegisterShapes(c);
        _staticShapes.Clear();
        _staticShapes.AddRange(c.Shapes);
        if (_staticShapes.Count > 0)
            body.AddShapes(_staticShapes, MassInertiaUpdateMode.Preserve);
        _staticShapes.Clear();
    }

    internal void RebuildStatic(Collider c)
    {
        if (c.StaticBody is not { } body)
            return;
        UnregisterShapes(c);
        ForgetContacts(body);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        BuildStaticShapes(c);
    }

    internal void RemoveStatic(Collider c)
    {
        if (c.StaticBody is { } body && _world is not null && !_world.IsDisposed)
        {
            UnregisterShapes(c);
            ForgetContacts(body);
            _world.Remove(body);
        }
        c.Shapes.Clear();
        c.StaticBody = null;
        if (c.StaticIndex >= 0 && c.StaticIndex < _statics.Count && _statics[c.StaticIndex] == c)
        {
            _statics[c.StaticIndex] = null;
            _staticsDirty = true;
        }
        c.StaticIndex = -1;
    }

    public override void Dispose()
    {
        foreach (var b in _bodies)
        {
            if (b is null)
                continue;
            if (b.Body is not null)
                b.Transform.SimulatedBodies--;
            b.Body = null;
            b.Index = -1;
            foreach (var c in b.Colliders)
                c.Shapes.Clear();
        }
        foreach (var c in _statics)
        {
            if (c is null)
                continue;
            c.StaticBody = null;
            c.Shapes.Clear();
        }
        _bodies.Clear();
        _statics.Clear();
        _listeners.Clear();
        _world?.Dispose();
        _world = null;
        base.Dispose();
    }
}

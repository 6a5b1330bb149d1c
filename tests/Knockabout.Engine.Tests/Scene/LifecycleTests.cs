/*
 * Checks when lifecycle hooks run as objects are added, switched off and destroyed, how back
 * requests reach a frame, and that a destroyed tree can be collected. Most tests attach a
 * Recorder, which keeps its own list of hooks, and move time on by calling Tick by hand, so a test
 * can assert both before and after a frame.
 */
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public void Dispose() => _rt.Dispose();

    private sealed class Recorder : Behaviour
    {
        public List<string> Log { get; } = new();
        /// <summary>
        /// Runs on every Update while set, after the entry is logged, so a test can act from inside
        /// a frame.
        /// </summary>
        public Action<Recorder>? OnUpdate { get; set; }

        protected override void Awake() => Log.Add("Awake");
        protected override void OnEnable() => Log.Add("OnEnable");
        protected override void Start() => Log.Add("Start");
        protected internal override void Update()
        {
            Log.Add("Update");
            OnUpdate?.Invoke(this);
        }
        protected override void OnDisable() => Log.Add("OnDisable");
        protected override void OnDestroy() => Log.Add("OnDestroy");
    }

    [Fact]
    public void AddComponent_ActiveObject_AwakeEnableThenStartBeforeFirstUpdate()
    {
        var r = new SceneObject("a").AddComponent<Recorder>();
        Assert.Equal(["Awake", "OnEnable"], r.Log);
        _rt.Tick(1 / 60f);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], r.Log);
    }

    [Fact]
    public void AddComponent_InactiveObject_AwakeWaitsForActivation()
    {
        var o = new SceneObject("a");
        // The object must be inactive before the component is added, since AddComponent on an
        // active object runs Awake at once.
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        _rt.Tick(1 / 60f);
        Assert.Empty(r.Log);
        o.SetActive(true);
        // No Start yet: activation runs Awake and OnEnable directly, while Start waits for a tick.
        Assert.Equal(["Awake", "OnEnable"], r.Log);
    }

    [Fact]
    public void Destroy_DuringUpdate_TakesEffectAtEndOfFrameWithDisableThenDestroy()
    {
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        r.OnUpdate = self =>
        {
            self.SceneObject.Destroy();
            // This assertion runs inside a hook, so it relies on ThrowOnBehaviourException to
            // bring a failure out of Tick.
            Assert.False(self.SceneObject.IsDestroyed);
        };
        _rt.Tick(1 / 60f);
        Assert.True(o.IsDestroyed);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "OnDisable", "OnDestroy"], r.Log);
        _rt.Tick(1 / 60f);
        // Still the six entries from the first frame: a destroyed behaviour gets no further hooks.
        Assert.Equal(6, r.Log.Count);
    }

    [Fact]
    public void DisableParent_ThenEnable_PairsEnableAndDisableOnChildren()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        parent.SetActive(false);
        // Switching off an object that is already off must not log a second OnDisable on the
        // child.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable"], r.Log);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void DestroyParent_DestroysChildren()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        parent.Destroy();
        _rt.Tick(1 / 60f);
        Assert.True(child.IsDestroyed);
        Assert.Equal("OnDestroy", r.Log[^1]);
    }

    [Fact]
    public void RequestBack_SeveralBeforeAFrame_RaisedOnceInsideTheNextFrame()
    {
        var r = new SceneObject("panel").AddComponent<Recorder>();
        // Back goes into the same list as the hooks, so the final assertion also shows that it is
        // raised before Update.
        _rt.BackPressed += () => r.Log.Add("Back");
        _rt.Tick(1 / 60f);
        // The first tick gets Start out of the way; clearing leaves only entries made after the
        // requests.
        r.Log.Clear();
        _rt.RequestBack();
        _rt.RequestBack();
        Assert.Empty(r.Log); // nothing runs outside a frame
        _rt.Tick(1 / 60f);
        // The second frame shows that the two requests were merged, not spread over two frames.
        _rt.Tick(1 / 60f);
        Assert.Equal(["Back", "Update", "Update"], r.Log);
    }

    [Fact]
    public void BackPressed_HandlerThrows_LaterHandlersStillRunAndFrameGoesOn()
    {
        // A separate runtime without ThrowOnBehaviourException, because here the exception has to
        // be contained for the frame to go on.
        using var rt = new Runtime();
        var calls = new List<string>();
        rt.BackPressed += () => throw new InvalidOperationException("broken panel");
        // Invoking a multicast delegate directly stops at the first exception, so "second" is
        // reached only if handlers are called one by one.
        rt.BackPressed += () => calls.Add("second");
        rt.RequestBack();
        rt.Tick(1 / 60f);
        Assert.Equal(["second"], calls);
        Assert.Equal(1, rt.Clock.FrameCount);
    }
    private sealed class Payload : Behaviour
    {
        public byte[] Data { get; } = new byte[1024];
    }

    /// <summary>
    /// A stale reference to a destroyed object (a handler, a field of a finished level) must not
    /// keep the rest of its hierarchy alive: the collector would copy whole old levels around.
    /// </summary>
    [Fact]
    public void Destroy_StaleReferenceToTheRoot_KeepsNeitherChildrenNorComponentsAlive()
    {
        // Only root is held strongly; child and payload are weak references, so they can die while
        // root lives.
        var (root, child, payload) = BuildDoomed();
        root.Destroy();
        _rt.Tick(1 / 60f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection reclaims objects that were kept until their finalizers had run.
        GC.Collect();
        Assert.True(root.IsDestroyed);
        Assert.False(child.IsAlive, "the destroyed root still holds its child");
        Assert.False(payload.IsAlive, "the destroyed root still holds its components");
        // Keeps root reachable to this point, so the dead weak references cannot be explained by
        // root itself having been collected.
        GC.KeepAlive(root);
    }

    /// <summary>
    /// Not inlined, so the strong locals for child and payload end with this method's frame.
    /// Inlined into the test, they could stay alive through the collections and make it fail.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (SceneObject Root, WeakReference Child, WeakReference Payload) BuildDoomed()
    {
        var root = new SceneObject("doomed");
        var payload = root.AddComponent<Payload>();
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Payload>();
        return (root, new WeakReference(child), new WeakReference(payload));
    }
}

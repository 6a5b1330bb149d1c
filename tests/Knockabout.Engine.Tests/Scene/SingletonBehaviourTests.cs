/*
 * Checks that a second singleton instance stays silent together with its whole object, and that a
 * new one can take over once the first is destroyed. Manager and Recorder log their hooks, so an
 * empty list means that no hook ran. BuildDuplicate makes the second instance in three ways, since
 * a component can wake on being added or later, when its object or a parent is switched on. A
 * static signal shows whether a duplicate ever subscribed.
 */
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Scene;

[Collection(SingletonCollection.Name)]
public sealed class SingletonBehaviourTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public void Dispose() => _rt.Dispose();

    /// <summary>Counts how many managers are subscribed to a shared signal, as a manager's OnEnable would.</summary>
    private static event Action? Signal;

    private sealed class Manager : SingletonBehaviour<Manager>
    {
        public List<string> Log { get; } = new();

        protected override void OnAwake() => Log.Add("Awake");

        protected override void OnEnable()
        {
            Log.Add("OnEnable");
            // Signal is static and would hold this manager beyond its own life, so OnDisable must
            // remove the same handler.
            Signal += Heard;
        }

        protected override void Start() => Log.Add("Start");

        protected internal override void Update() => Log.Add("Update");

        protected override void OnDisable()
        {
            Log.Add("OnDisable");
            Signal -= Heard;
        }

        protected override void OnDestroy()
        {
            Log.Add("OnDestroy");
            // Passes the call on so that the singleton base does its own teardown as well as this
            // logging.
            base.OnDestroy();
        }

        private void Heard() => Log.Add("Heard");
    }

    private sealed class Recorder : Behaviour
    {
        public List<string> Log { get; } = new();

        protected override void Awake() => Log.Add("Awake");
        protected override void OnEnable() => Log.Add("OnEnable");
        protected override void Start() => Log.Add("Start");
        protected internal override void Update() => Log.Add("Update");
        protected override void OnDisable() => Log.Add("OnDisable");
        protected override void OnDestroy() => Log.Add("OnDestroy");
    }

    public enum Placement
    {
        /// <summary>Added to an object that is already active.</summary>
        ActiveObject,
        /// <summary>Built inactive with its parts, then switched on, as templates are.</summary>
        BuiltInactiveThenActivated,
        /// <summary>On a child of a template root that is switched on.</summary>
        ChildOfActivatedRoot,
    }

    /// <summary>Builds a second manager as <paramref name="placement"/> says, then a child object and a sibling that each record their hooks.</summary>
    private static (Manager Duplicate, Recorder Sibling, Recorder Child) BuildDuplicate(Placement placement)
    {
        // Stays null unless the placement needs a parent, which turns the root?. calls below into
        // no-ops.
        SceneObject? root = null;
        var obj = placement == Placement.ChildOfActivatedRoot ? new SceneObject("dup", (root = new SceneObject("root")).Transform) : new SceneObject("dup");
        if (placement == Placement.BuiltInactiveThenActivated)
            obj.SetActive(false);
        root?.SetActive(false);
        // On an active object the manager wakes here and is rejected before the child and sibling
        // exist, so they join an object already due for destruction. In the other two placements
        // nothing wakes until SetActive(true), when all the parts are in place.
        var duplicate = obj.AddComponent<Manager>();
        var child = new SceneObject("child", obj.Transform).AddComponent<Recorder>();
        var sibling = obj.AddComponent<Recorder>();
        if (placement == Placement.BuiltInactiveThenActivated)
            obj.SetActive(true);
        root?.SetActive(true);
        return (duplicate, sibling, child);
    }

    [Theory]
    [InlineData(Placement.ActiveObject)]
    [InlineData(Placement.BuiltInactiveThenActivated)]
    [InlineData(Placement.ChildOfActivatedRoot)]
    public void SecondInstance_RunsNoneOfItsLifeCycle_NorDoesItsObject(Placement placement)
    {
        // Must come before the duplicate: the instance that wakes first is the one that stays.
        var first = new SceneObject("first").AddComponent<Manager>();
        var (duplicate, sibling, child) = BuildDuplicate(placement);

        _rt.Tick(1 / 60f);
        // Raised between the two ticks, so the first manager logs Heard between its two Update
        // entries. A duplicate that had subscribed would log it too.
        Signal?.Invoke();
        _rt.Tick(1 / 60f);

        Assert.Same(first, Manager.Instance);
        Assert.Empty(duplicate.Log);
        Assert.Empty(sibling.Log);
        Assert.Empty(child.Log);
        Assert.True(duplicate.SceneObject.IsDestroyed);
        Assert.True(child.SceneObject.IsDestroyed);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "Heard", "Update"], first.Log);
    }

    [Fact]
    public void SecondInstance_SwitchedOnAgainBeforeItGoes_StillRunsNothing()
    {
        var first = new SceneObject("first").AddComponent<Manager>();
        var duplicate = new SceneObject("dup").AddComponent<Manager>();

        // Tries other ways into OnEnable while the duplicate still exists, because its destruction
        // waits for the tick.
        duplicate.SceneObject.SetActive(true);
        duplicate.Enabled = false;
        duplicate.Enabled = true;
        _rt.Tick(1 / 60f);

        Assert.Empty(duplicate.Log);
        Assert.Same(first, Manager.Instance);
    }

    [Fact]
    public void FirstInstanceDestroyed_ANewOneTakesOver()
    {
        var first = new SceneObject("first").AddComponent<Manager>();
        first.SceneObject.Destroy();
        // Destroy takes effect at the end of a frame, so this tick lets the first instance go
        // before the next one is made.
        _rt.Tick(1 / 60f);

        var next = new SceneObject("next").AddComponent<Manager>();
        _rt.Tick(1 / 60f);

        Assert.Same(next, Manager.Instance);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], next.Log);
    }
}

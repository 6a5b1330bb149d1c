/*
 * Checks frame order by comparing one log string per named scenario. The theory adds a Recorder to
 * object "a", lets the scenario's Arrange set up routines, tweens, delayed calls or one-shot
 * actions, then ticks once per listed frame time. Recorder hooks and the FrameLog system append to
 * the same list, so an entry's position is its order of execution.
 */
using System.Collections;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Engine.Tweening;

namespace Knockabout.Engine.Tests.Scene;

/// <summary>
/// The order of one frame: pending starts, fixed steps (behaviours then systems), updates, timed
/// routines, tweens, delayed calls, late updates, then the end-of-frame destroys. One recorder
/// writes every hook into one log; each scenario is a row of the table.
/// </summary>
public sealed class FrameOrderTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public void Dispose() => _rt.Dispose();

    /// <summary>The log, owned by the runtime so that a recorder made mid-frame finds it; its systems' hooks log too.</summary>
    private sealed class FrameLog : RuntimeSystem
    {
        public List<string> Entries { get; } = new();

        /// <summary>
        /// Logged on every fixed step even with no behaviour left, so "| Physics Late" proves that
        /// a frame still ran after "a" was destroyed.
        /// </summary>
        protected internal override void FixedStep(float dt) => Entries.Add("Physics");
        protected internal override void LateUpdate() => Entries.Add("Late");
    }

    /// <summary>Logs its hooks; the object "a" logs bare hook names, any other object "name.Hook".</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Holds one pending action per hook name; a second At for the same name replaces the
        /// first.
        /// </summary>
        private readonly Dictionary<string, Action<Recorder>> _once = new();

        /// <summary>Runs <paramref name="action"/> the first time <paramref name="hook"/> runs, after logging it.</summary>
        public void At(string hook, Action<Recorder> action) => _once[hook] = action;

        public void Add(string entry) => Runtime.GetSystem<FrameLog>().Entries.Add(SceneObject.Name == "a" ? entry : $"{SceneObject.Name}.{entry}");

        private void Hook(string hook)
        {
            Add(hook);
            // Remove takes the action out before running it, so it fires once even if it sets off
            // the same hook again. The hook is already logged, so whatever the action triggers
            // directly comes after it, as in "Update OnDisable".
            if (_once.Remove(hook, out var action))
                action(this);
        }

        protected override void Awake() => Hook("Awake");
        protected override void OnEnable() => Hook("OnEnable");
        protected override void Start() => Hook("Start");
        protected internal override void FixedUpdate() => Hook("FixedUpdate");
        protected internal override void Update() => Hook("Update");
        protected internal override void LateUpdate() => Hook("LateUpdate");
        protected override void OnDisable() => Hook("OnDisable");
        protected override void OnDestroy() => Hook("OnDestroy");
    }

    /// <param name="Frames">The real seconds of each frame (the fixed step is 0.02 s).</param>
    /// <param name="Expected">The log: entries apart by spaces, " | " before each frame.</param>
    private sealed record Scenario(float[] Frames, Action<Runtime, Recorder> Arrange, string Expected);

    /// <summary>
    /// Code before the first yield runs inside StartRoutine, which is why Routine is logged once
    /// before the first frame mark.
    /// </summary>
    private static IEnumerator EveryFrame(Recorder r)
    {
        while (true)
        {
            r.Add("Routine");
            yield return null;
        }
    }

    /// <summary>
    /// With a 0.03 s wait and 0.02 s frames, 0.02 s has passed in the first frame and 0.04 s in the
    /// second, so Waited appears in the second.
    /// </summary>
    private static IEnumerator AfterWait(Recorder r, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        r.Add("Waited");
    }

    /// <summary>
    /// The step counts follow from time carried between frames. A 0.05 s frame runs two 0.02 s
    /// steps and carries 0.01 s, so a 0.01 s frame after it runs one. A 0.09 s frame owes four
    /// steps; with a cap of two, the other two are dropped but the 0.01 s remainder is kept, so the
    /// next 0.01 s frame again runs exactly one.
    /// </summary>
    private static readonly Dictionary<string, Scenario> s_scenarios = new()
    {
        ["every phase in one frame"] = new([0.02f], (_, r) =>
        {
            r.StartRoutine(EveryFrame(r));
            // Ten seconds outlasts the frame, so the tween is still running when its phase comes.
            Tweens.Value(0f, 1f, 10f, _ => r.Add("Tween"));
            // A zero delay does not run the call here; it waits for the delayed-call phase of the
            // next tick.
            r.Invoke("call", () => r.Add("Invoke"), 0f);
        }, "Awake OnEnable Routine | Start FixedUpdate Physics Update Routine Tween Invoke LateUpdate Late"),

        ["a routine's wait comes due after updates, before tweens"] = new([0.02f, 0.02f], (_, r) =>
        {
            r.StartRoutine(AfterWait(r, 0.03f));
            Tweens.Value(0f, 1f, 10f, _ => r.Add("Tween"));
        }, "Awake OnEnable | Start FixedUpdate Physics Update Tween LateUpdate Late | FixedUpdate Physics Update Waited Tween LateUpdate Late"),

        ["a short frame owes no fixed step"] = new([0.01f, 0.01f], (_, _) => { },
            "Awake OnEnable | Start Update LateUpdate Late | FixedUpdate Physics Update LateUpdate Late"),

        ["a long frame runs every fixed step it owes"] = new([0.05f, 0.01f], (_, _) => { },
            "Awake OnEnable | Start FixedUpdate Physics FixedUpdate Physics Update LateUpdate Late | FixedUpdate Physics Update LateUpdate Late"),

        ["steps over the cap are dropped, not owed"] = new([0.09f, 0.01f], (rt, _) => rt.Clock.MaxFixedStepsPerFrame = 2,
            "Awake OnEnable | Start FixedUpdate Physics FixedUpdate Physics Update LateUpdate Late | FixedUpdate Physics Update LateUpdate Late"),

        ["destroying the object during Update takes effect at the end of the frame"] = new([0.02f, 0.02f], (_, r) => r.At("Update", x => x.SceneObject.Destroy()),
            "Awake OnEnable | Start FixedUpdate Physics Update LateUpdate Late OnDisable OnDestroy | Physics Late"),

        ["destroying the object during FixedUpdate lets the frame finish first"] = new([0.02f], (_, r) => r.At("FixedUpdate", x => x.SceneObject.Destroy()),
            "Awake OnEnable | Start FixedUpdate Physics Update LateUpdate Late OnDisable OnDestroy"),

        ["destroying the behaviour alone skips its later hooks"] = new([0.02f, 0.02f], (_, r) => r.At("FixedUpdate", x => Behaviour.Destroy(x)),
            "Awake OnEnable | Start FixedUpdate Physics Late OnDisable OnDestroy | Physics Late"),

        ["disable during Update stops at once, enable resumes without a second Start"] = new([0.02f, 0.02f], (_, r) =>
        {
            r.At("Update", x => x.Enabled = false);
            // The call is scheduled during the first frame and comes due in the second, although
            // the behaviour is disabled by then. That phase follows updates, so the second frame
            // has OnEnable and LateUpdate but no Update.
            r.At("OnDisable", x => x.Invoke("again", () => x.Enabled = true, 0.01f));
        }, "Awake OnEnable | Start FixedUpdate Physics Update OnDisable Late | Physics OnEnable LateUpdate Late"),

        ["a behaviour made during Update wakes at once and starts next frame"] = new([0.02f, 0.02f], (_, r) =>
            r.At("Update", _ => new SceneObject("b").AddComponent<Recorder>()),
            "Awake OnEnable | Start FixedUpdate Physics Update b.Awake b.OnEnable LateUpdate Late"
            + " | b.Start FixedUpdate b.FixedUpdate Physics Update b.Update LateUpdate b.LateUpdate Late"),

        ["destroying a parent disables the whole tree before destroying it"] = new([0.02f], (_, r) =>
        {
            new SceneObject("c", r.Transform).AddComponent<Recorder>();
            // Only "a" asks for the destroy, yet c.Update and c.LateUpdate still run, because the
            // tree is taken down at the end of the frame.
            r.At("Update", x => x.SceneObject.Destroy());
        }, "Awake OnEnable c.Awake c.OnEnable | Start c.Start FixedUpdate c.FixedUpdate Physics Update c.Update LateUpdate c.LateUpdate Late"
            + " OnDisable c.OnDisable OnDestroy c.OnDestroy"),
    };

    /// <summary>
    /// Rows carry only the scenario's name; the test looks up the delegates and frame times, which
    /// a test runner could not serialise.
    /// </summary>
    public static TheoryData<string> Scenarios => new(s_scenarios.Keys);

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Tick_Scenario_RunsHooksInFrameOrder(string name)
    {
        var scenario = s_scenarios[name];
        var log = _rt.GetSystem<FrameLog>().Entries;
        var recorder = new SceneObject("a").AddComponent<Recorder>();
        // AddComponent has already run Awake and the first OnEnable, so an action set with At in
        // Arrange cannot catch those two.
        scenario.Arrange(_rt, recorder);
        foreach (var seconds in scenario.Frames)
        {
            log.Add("|");
            _rt.Tick(seconds);
        }
        Assert.Equal(scenario.Expected, string.Join(' ', log));
    }
}

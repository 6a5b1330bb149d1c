/*
 * Checks the timing of delayed calls, routines and fixed steps by ticking a Runtime by hand, a
 * sixtieth of a second at a time. The tests put a behaviour on a scene object, give it work, tick
 * for some span and look at what it recorded. Spans end a little before or after the due time, so
 * rounding summed over many frames cannot flip a result. A time scale of zero separates game time
 * from real time.
 */
using System.Collections;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;

namespace Knockabout.Engine.Tests.Time;

public sealed class RoutineAndInvokeTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public void Dispose() => _rt.Dispose();

    private sealed class Host : Behaviour
    {
        public List<string> Calls { get; } = new();
        /// <summary>
        /// The longer name is needed because plain Time means the enclosing test namespace here.
        /// </summary>
        public void Ping() => Calls.Add($"Ping@{Engine.Time.Time.GameTime:0.00}");
        public void Pong() => Calls.Add("Pong");
    }

    private void Run(float seconds)
    {
        // Rounded rather than cut, so 0.45 s gives 27 frames even if the float quotient lands just
        // below.
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
            _rt.Tick(Frame);
    }

    [Fact]
    public void Invoke_ByName_RunsOnceAfterDelay_AndCancelByNameStopsOnlyThatName()
    {
        var h = new SceneObject("h").AddComponent<Host>();
        h.Invoke(nameof(Host.Ping), 0.5f);
        h.Invoke(h.Pong, 0.5f);
        h.Invoke(h.Ping, 1.0f);
        // Pong was scheduled through a delegate, yet cancelling by name has to find it, while both
        // Pings stay.
        h.CancelInvoke(nameof(Host.Pong));
        Run(0.45f);
        Assert.Empty(h.Calls);
        // The total is now 0.55 s, past the first Ping at 0.5 s and short of the second at 1 s.
        Run(0.1f);
        Assert.Single(h.Calls);
        Assert.True(h.IsInvoking(nameof(Host.Ping)));
        h.CancelInvoke(nameof(Host.Ping));
        Run(1f);
        Assert.Single(h.Calls);
    }

    [Fact]
    public void Invoke_UsesGameTime_SoTimeScaleZeroHoldsIt()
    {
        var h = new SceneObject("h").AddComponent<Host>();
        h.Invoke(h.Pong, 0.2f);
        _rt.Clock.TimeScale = 0;
        Run(1f);
        Assert.Empty(h.Calls);
        _rt.Clock.TimeScale = 1;
        // The second at scale zero counted for nothing, so the whole 0.2 s is still owed.
        Run(0.25f);
        Assert.Equal(["Pong"], h.Calls);
    }

    [Fact]
    public void Invoke_OwnerDestroyed_NeverRuns()
    {
        var h = new SceneObject("h").AddComponent<Host>();
        h.Invoke(h.Pong, 0.1f);
        h.SceneObject.Destroy();
        Run(0.5f);
        Assert.Empty(h.Calls);
    }

    private static IEnumerator Steps(List<string> log)
    {
        log.Add("a");
        yield return null;
        log.Add("b");
        yield return new WaitForFrames(2);
        log.Add("c");
        yield return new WaitForSeconds(0.5f);
        log.Add("d");
        yield return new WaitForSecondsRealtime(0.5f);
        log.Add("e");
    }

    [Fact]
    public void Routine_WaitsFramesGameAndRealSeconds()
    {
        var h = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        h.StartRoutine(Steps(log));
        // Starting a routine runs it up to its first yield at once, before any tick.
        Assert.Equal(["a"], log);
        _rt.Tick(Frame);
        Assert.Equal(["a", "b"], log);
        // The wait for two frames began in the previous tick: this one leaves it pending and the
        // next ends it.
        _rt.Tick(Frame);
        Assert.Equal(2, log.Count);
        _rt.Tick(Frame);
        Assert.Equal(["a", "b", "c"], log);
        _rt.Clock.TimeScale = 0;
        Run(1f);
        Assert.Equal(3, log.Count);
        _rt.Clock.TimeScale = 1;
        // 0.52 s rounds to 31 frames, one more than the wait needs and far too few for the
        // real-time wait after it to end as well.
        Run(0.52f);
        Assert.Equal(4, log.Count);
        _rt.Clock.TimeScale = 0; // real-time waits go on while the game is paused
        Run(0.52f);
        Assert.Equal(["a", "b", "c", "d", "e"], log);
    }

    [Fact]
    public void Routine_StopsWhenObjectDeactivated()
    {
        var h = new SceneObject("h").AddComponent<Host>();
        var done = false;
        IEnumerator Body()
        {
            // Each 0.2 s run is 12 frames, so the condition comes true in the first. If the
            // routine were only suspended, it would finish after reactivation.
            yield return new WaitUntil(() => _rt.Clock.FrameCount > 3);
            done = true;
        }
        h.StartRoutine(Body());
        h.SceneObject.SetActive(false);
        Run(0.2f);
        h.SceneObject.SetActive(true);
        Run(0.2f);
        Assert.False(done);
    }

    [Fact]
    public void FixedSteps_RunEveryFiftiethOfGameSecond_AndScaleWithTime()
    {
        var counter = new SceneObject("f").AddComponent<FixedCounter>();
        Run(1f);
        // Fifty steps are expected; one either way allows for a step that falls on the edge of the
        // span.
        Assert.InRange(counter.Steps, 49, 51);
        _rt.Clock.TimeScale = 0.5f;
        counter.Steps = 0;
        Run(1f);
        Assert.InRange(counter.Steps, 24, 26);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }
}

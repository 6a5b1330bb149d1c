/*
 * Drives a Runtime by hand in fixed ticks, with a focus source the tests can switch, so each test
 * decides how much time passes and when the app is in the background. The main test notes clocks
 * and positions after half a second, ticks on without focus, compares, then counts frames after
 * the return until the waits end. Application holds static state that the runtime changes, so
 * handlers are removed and the runtime is disposed after each test.
 */
using System.Collections;
using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tests.Physics;
using Knockabout.Engine.Time;
using Knockabout.Engine.Tweening;

namespace Knockabout.Engine.Tests.Time;

/// <summary>
/// An app in the background runs nothing: the frames the host still makes while the focus source
/// says "no focus" move no clock, body, tween, delayed call or routine, and the first frame back
/// goes on from where the game stopped, owing nothing for the time away.
/// </summary>
[Collection(AppPauseCollection.Name)]
public sealed class AppPauseTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private readonly Runtime _rt = new(seed: 1) { ThrowOnBehaviourException = true };
    private readonly ManualFocus _focus = new();

    public AppPauseTests() => _rt.Focus = _focus;

    /// <summary>
    /// Runs a second time for the test that disposes the runtime itself, so Runtime.Dispose has to
    /// bear being called twice.
    /// </summary>
    public void Dispose() => _rt.Dispose();

    private sealed class Timers : Behaviour
    {
        public List<string> Calls { get; } = new();
        public int Updates;

        protected internal override void Update() => Updates++;

        public IEnumerator GameWait()
        {
            yield return new WaitForSeconds(1f);
            Calls.Add("game wait");
        }

        public IEnumerator RealWait()
        {
            yield return new WaitForSecondsRealtime(1f);
            Calls.Add("real wait");
        }
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
            _rt.Tick(Frame);
    }

    [Fact]
    public void NoFocus_NothingRunsOrComesDue_AndFocusResumesWithoutAJump()
    {
        PhysicsScene.Ground();
        var ball = PhysicsScene.Sphere(new Vector3(0f, 20f, 0f));
        var mover = new SceneObject("mover");
        // Ten units in two seconds at a linear pace is about 0.083 a frame, just inside the 0.1
        // allowed for the first frame back.
        mover.Transform.MoveTo(new Vector3(10f, 0f, 0f), 2f).SetEase(Ease.Linear);
        var realMover = new SceneObject("realMover");
        // This tween follows the unscaled clock, which a time scale of zero would not stop; losing
        // focus must.
        realMover.Transform.MoveTo(new Vector3(10f, 0f, 0f), 2f).SetEase(Ease.Linear).SetRealTime();
        var timers = new SceneObject("timers").AddComponent<Timers>();
        // A delayed call, a game-time wait and a real-time wait all fall due at one second.
        timers.Invoke(() => timers.Calls.Add("invoke"), 1f);
        timers.StartRoutine(timers.GameWait());
        timers.StartRoutine(timers.RealWait());
        var paused = new List<bool>();
        Application.FocusChanged += paused.Add;
        try
        {
            Run(30);
            var frame = _rt.Clock.FrameCount;
            var (time, real) = (_rt.Clock.TimeAsDouble, _rt.Clock.UnscaledTimeAsDouble);
            var (ballAt, moverAt, realMoverAt, updates) = (ball.Transform.Position, mover.Transform.Position, realMover.Transform.Position, timers.Updates);

            // The 600 frames that follow stand for ten seconds, enough to finish each tween and
            // timer if its clock still ran.
            _focus.HasFocus = false;
            Run(600);

            Assert.True(_rt.IsPaused);
            Assert.Equal(frame, _rt.Clock.FrameCount);
            Assert.Equal(time, _rt.Clock.TimeAsDouble);
            Assert.Equal(real, _rt.Clock.UnscaledTimeAsDouble);
            Assert.Equal((0f, 0f), (_rt.Clock.DeltaTime, _rt.Clock.UnscaledDeltaTime));
            Assert.Equal(ballAt, ball.Transform.Position);
            Assert.Equal(moverAt, mover.Transform.Position);
            Assert.Equal(realMoverAt, realMover.Transform.Position);
            Assert.Equal(updates, timers.Updates);
            Assert.Empty(timers.Calls);

            _focus.HasFocus = true;
            Run(1);
            Assert.False(_rt.IsPaused);
            // One tick may add just one frame to each clock. Any catch-up for the ten seconds away
            // would show here.
            Assert.Equal(real + Frame, _rt.Clock.UnscaledTimeAsDouble, 6);
            Assert.Equal(time + Frame, _rt.Clock.TimeAsDouble, 6);
            Assert.InRange(mover.Transform.Position.X, moverAt.X, moverAt.X + 0.1f);
            Assert.InRange(realMover.Transform.Position.X, realMoverAt.X, realMoverAt.X + 0.1f);
            Assert.InRange(ball.Transform.Position.Y, ballAt.Y - 0.5f, ballAt.Y);
            Assert.Empty(timers.Calls);

            // Half a second had run before the pause: the rest of each second is due 0.5 s after it.
            Run(28);
            Assert.Empty(timers.Calls);
            // 30 frames before the pause, 1 on return and 28 more make 59, one short of the
            // second. Three more reach 62, with room for rounding.
            Run(3);
            Assert.Equal(["game wait", "invoke", "real wait"], timers.Calls.Order());
            // The event fires on a change of focus, not on each paused frame.
            Assert.Equal([true, false], paused);
        }
        finally
        {
            // The event is static and would keep the handler after the test. A second paused.Add
            // still matches, because delegates with the same target and method are equal.
            Application.FocusChanged -= paused.Add;
        }
    }

    [Fact]
    public void DisposedWhilePaused_LeavesTheAppUnpaused()
    {
        _focus.HasFocus = false;
        Run(1);
        Assert.True(Application.IsPaused);
        // Focus never returns here, so disposal itself has to clear the process-wide flag.
        _rt.Dispose();
        Assert.False(Application.IsPaused);
    }
}

/*
 * Checks single tweens: easing, delay, loops, speed, time source, callbacks, killing and cleanup.
 * Most tests make a tween on _value or a local variable, step the runtime by fixed amounts and
 * compare the value or a log of callbacks. A tween reads its start value when it begins to play,
 * not when it is made, and several tests change the variable in between to show it. Finished or
 * killed tweens leave the shared system, whose ActiveCount is checked for leftovers.
 */
using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// The flag lets exceptions from callbacks reach the test. One test turns it off to check the
    /// logging path.
    /// </summary>
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };
    private float _value;

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Keeps the default ease, so tests that compare values part-way through set Linear themselves.
    /// </summary>
    private ValueTween<float> ValueTo(float end, float duration)
        => Tweens.To(() => _value, v => _value = v, end, duration);

    private void Run(int frames, float dt = 0.25f)
    {
        for (var i = 0; i < frames; i++)
            _rt.Tick(dt);
    }

    [Fact]
    public void To_DefaultEase_IsOutQuadAndEndsExactly()
    {
        var t = ValueTo(10f, 1f);
        Assert.Equal(Ease.OutQuad, t.Ease);
        Run(2);
        // OutQuad at half time gives 1 - 0.5 * 0.5 = 0.75, hence 7.5 of 10.
        Assert.Equal(7.5f, _value, 4);
        Run(2);
        Assert.Equal(10f, _value);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void SetDelay_StartValueReadWhenDelayEnds()
    {
        ValueTo(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        _rt.Tick(0.25f);
        _value = 2f; // changed during the delay: the tween starts from here
        _rt.Tick(0.25f);
        Assert.Equal(2f, _value);
        Run(2);
        // Half of the way from 2 to 10 is 6. A start value read when the tween was made would have
        // given 5.
        Assert.Equal(6f, _value, 4);
    }

    [Fact]
    public void From_AppliedAtOnceAndUsedAsStart()
    {
        _value = 5f;
        ValueTo(10f, 1f).SetEase(Ease.Linear).SetDelay(1f).From(0f);
        // From writes its value at once, without waiting for a tick or for the delay, so the old
        // value 5 never shows during the wait.
        Assert.Equal(0f, _value);
        Run(4);
        Assert.Equal(0f, _value);
        Run(2);
        Assert.Equal(5f, _value, 4);
    }

    [Fact]
    public void SetRelative_EndIsOffsetFromStart()
    {
        _value = 3f;
        var t = ValueTo(2f, 0.5f).SetRelative();
        Run(2);
        Assert.Equal(5f, _value);
        Assert.Equal(3f, t.StartValue);
        // The end value is fixed at the start as 3 + 2, after which EndValue holds the absolute
        // result.
        Assert.Equal(5f, t.EndValue);
    }

    /// <summary>
    /// Two loops of 0.5 s fill four frames. Incremental carries on from the last end, so its second
    /// loop runs from 10 to 20.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 5f, 0f, 5f, 10f }, 10f)]
    [InlineData(LoopType.Yoyo, new[] { 5f, 10f, 5f, 0f }, 0f)]
    [InlineData(LoopType.Incremental, new[] { 5f, 10f, 15f, 20f }, 20f)]
    public void SetLoops_TwoLoops_FollowLoopType(LoopType type, float[] expectedEachFrame, float final)
    {
        var steps = 0;
        var completes = 0;
        ValueTo(10f, 0.5f).SetEase(Ease.Linear).SetLoops(2, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            _rt.Tick(0.25f);
            seen.Add(_value);
        }
        // Frame 2 ends loop 1 exactly; a restart loop then stands at its start.
        Assert.Equal(expectedEachFrame, seen.ToArray());
        // The extra ticks show that the finished tween writes nothing more and repeats no
        // callback.
        Run(3);
        Assert.Equal(final, _value);
        Assert.Equal(2, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void SetLoops_InfiniteYoyo_KeepsBouncingAndNeverCompletes()
    {
        var completed = false;
        var t = ValueTo(1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        for (var cycle = 0; cycle < 50; cycle++)
        {
            Run(2);
            Assert.Equal(1f, _value, 4);
            Run(2);
            Assert.Equal(0f, _value, 4);
        }
        Assert.True(t.IsPlaying);
        Assert.False(completed);
        // One bounce there and back counts as two loops, so 50 cycles give 100.
        Assert.Equal(100, t.CompletedLoops);
    }

    [Fact]
    public void SetLoops_YoyoBackward_MirrorsTheEase()
    {
        // Six ticks are 1.5 s, half-way through the way back. The mirrored curve gives 0.25 there,
        // while easing the way back afresh would give 0.75.
        ValueTo(1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        Run(6);
        // Half-way back, the value stands where it stood half-way out.
        Assert.Equal(EaseCurve.Evaluate(Ease.InQuad, 0.5f), _value, 4);
    }

    /// <summary>
    /// Distance has no sign: from 4 to -6 is 10, and 10 / 20 gives 0.5 s. With no distance the
    /// length is 0, and the tween ends on its first tick.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 2f)]
    [InlineData(4f, -6f, 20f, 0.5f)]
    [InlineData(1f, 1f, 5f, 0f)]
    public void SetSpeedBased_DurationIsDistanceOverSpeed(float start, float end, float speed, float expectedDuration)
    {
        _value = start;
        var t = ValueTo(end, speed).SetSpeedBased().SetEase(Ease.Linear);
        _rt.Tick(0.25f);
        Assert.Equal(expectedDuration, t.Duration, 4);
        // The tick above already used up 0.25 s, so these ticks go one step past the end.
        Run((int)(expectedDuration / 0.25f));
        Assert.Equal(end, _value, 4);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void SetSpeedBased_Vector_UsesDistance()
    {
        var pos = Vector3.Zero;
        var t = Tweens.To(() => pos, v => pos = v, new Vector3(3, 4, 0), 10f).SetSpeedBased();
        _rt.Tick(0.25f);
        // The distance is the length of (3, 4, 0), which is 5, so a speed of 10 takes 0.5 s.
        Assert.Equal(0.5f, t.Duration, 4);
    }

    [Fact]
    public void SetRealTime_RunsWhileTimeScaleIsZero_GameTimeTweenWaits()
    {
        float real = 0, game = 0;
        Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetRealTime();
        Tweens.To(() => game, v => game = v, 1f, 1f).SetEase(Ease.Linear);
        var called = false;
        Tweens.DelayedCall(0.5f, () => called = true, realTime: true);
        _rt.Clock.TimeScale = 0f;
        Run(2);
        Assert.Equal(0.5f, real, 4);
        Assert.Equal(0f, game);
        Assert.True(called);
        _rt.Clock.TimeScale = 2f;
        _rt.Tick(0.25f);
        // The real-time tween adds the plain 0.25 and ignores the scale, while the game-time one
        // moves by 0.25 * 2 = 0.5.
        Assert.Equal(0.75f, real, 4);
        Assert.Equal(0.5f, game, 4);
    }

    [Fact]
    public void DelayedCall_GameTime_RunsOnceAfterDelay()
    {
        var calls = 0;
        Tweens.DelayedCall(0.5f, () => calls++);
        _rt.Tick(0.25f);
        Assert.Equal(0, calls);
        Run(4);
        Assert.Equal(1, calls);
        // A delayed call takes a place in the tween system while it waits and gives it back once
        // it has run.
        Assert.Equal(0, Tweens.System.ActiveCount);
    }

    [Fact]
    public void Callbacks_RunInDocumentedOrder()
    {
        var log = new List<string>();
        ValueTo(1f, 0.5f).SetDelay(0.25f)
            .OnStart(() => log.Add($"start {_value}"))
            .OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        _value = 7f;
        // The first tick ends the 0.25 s delay and the next two play the 0.5 s, which makes three
        // updates. The fourth finds the tween already gone.
        Run(4);
        // The delay ends with the first frame: the start value is written then, too.
        Assert.Equal(["start 7", "update", "update", "update", "step", "complete", "kill"], log);
    }

    [Fact]
    public void Kill_InsideOwnUpdate_StopsAtOnceWithOnlyKillAfter()
    {
        var log = new List<string>();
        ValueTween<float>? t = null;
        t = ValueTo(1f, 1f).OnUpdate(() => { log.Add("update"); t!.Kill(); })
            .OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        Run(6);
        // The kill cuts the step short: OnKill still runs, but OnComplete and later updates do
        // not.
        Assert.Equal(["update", "kill"], log);
    }

    [Fact]
    public void KillByTarget_FromAnotherTweensCallback_OthersStopSameFrame()
    {
        var target = new object();
        float a = 0, b = 0;
        Tweens.To(() => a, v => a = v, 1f, 1f).OnUpdate(() => Tweens.Kill(target));
        Tweens.To(() => b, v => b = v, 1f, 1f).SetTarget(target);
        // Kill matches ids as well as targets, so this tween goes too although it has no such
        // target.
        var third = Tweens.To(() => b, v => b = v, 1f, 1f).SetId(target);
        _rt.Tick(0.25f);
        // The killing tween was made first and is stepped first, so the other two stop before
        // writing anything in that frame.
        Assert.Equal(0f, b);
        Assert.False(third.IsActive);
        Assert.False(Tweens.IsTweening(target));
        Assert.Equal(1, Tweens.System.ActiveCount);
    }

    [Fact]
    public void KillWithComplete_JumpsToEndAndRunsCompleteThenKill()
    {
        var log = new List<string>();
        var target = new object();
        ValueTo(4f, 10f).SetTarget(target).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        _rt.Tick(0.25f);
        // Kill returns how many tweens it ended. The second call below returns 0 because the
        // completed tween is no longer registered.
        Assert.Equal(1, Tweens.Kill(target, complete: true));
        Assert.Equal(4f, _value);
        Assert.Equal(["complete", "kill"], log);
        Assert.Equal(0, Tweens.Kill(target));
    }

    [Fact]
    public void CompleteInsideOnComplete_OfAnotherTween_IsSafe()
    {
        float other = 0;
        var second = Tweens.To(() => other, v => other = v, 3f, 5f);
        // This completes a tween while the system is in the middle of its step, so the list of
        // running tweens must cope with a change from inside a callback.
        ValueTo(1f, 0.25f).OnComplete(() => second.Complete());
        _rt.Tick(0.25f);
        Assert.Equal(3f, other);
        Assert.Equal(0, Tweens.System.ActiveCount);
    }

    [Fact]
    public void PauseAndPlayByTarget_FreezeAndResume()
    {
        var target = new object();
        ValueTo(1f, 1f).SetEase(Ease.Linear).SetTarget(target);
        _rt.Tick(0.25f);
        Assert.Equal(1, Tweens.Pause(target));
        // A paused tween gathers no time, so after Play it goes on from 0.25 instead of jumping
        // ahead.
        Run(4);
        Assert.Equal(0.25f, _value, 4);
        Tweens.Play(target);
        _rt.Tick(0.25f);
        Assert.Equal(0.5f, _value, 4);
    }

    [Fact]
    public void Rewind_GoesBackIncludingDelayAndPauses_RestartPlaysAgain()
    {
        var starts = 0;
        _value = 2f;
        var t = ValueTo(4f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);
        Run(4);
        Assert.Equal(3f, _value, 4);
        t.Rewind();
        // Rewind also pauses, so the next four ticks change nothing until Play is called.
        Assert.Equal(2f, _value);
        Run(4);
        Assert.Equal(2f, _value);
        t.Play();
        _rt.Tick(0.25f);
        Assert.Equal(2f, _value); // the delay plays again
        Run(3);
        Assert.Equal(3f, _value, 4);
        // OnStart ran on the first pass and does not run again after a rewind.
        Assert.Equal(1, starts);
    }

    [Fact]
    public void SetAutoKill_False_KeepsCompletedTweenForRestart()
    {
        var t = ValueTo(1f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false);
        Run(3);
        // With auto-kill off, a finished tween stays registered and can be restarted. It is then
        // up to the caller to kill it.
        Assert.True(t.IsActive);
        Assert.True(t.IsComplete);
        t.Restart();
        _rt.Tick(0.25f);
        Assert.Equal(0.5f, _value, 4);
    }

    [Fact]
    public void DestroyedComponentTarget_KilledQuietlyOnNextStep()
    {
        var obj = new SceneObject("box");
        var log = new List<string>();
        var t = obj.Transform.MoveTo(new Vector3(10, 0, 0), 1f)
            .OnUpdate(() => log.Add("update")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        _rt.Tick(0.25f);
        obj.Destroy();
        _rt.Tick(0.25f); // destroyed at the end of this frame
        Assert.True(obj.IsDestroyed);
        var x = obj.Transform.LocalPosition.X;
        _rt.Tick(0.25f);
        Assert.False(t.IsActive);
        Assert.Equal(x, obj.Transform.LocalPosition.X);
        // The object lives until the end of the second frame, which allows two updates. The third
        // tick notices the dead target and kills the tween without writing a value or running
        // OnComplete.
        Assert.Equal(["update", "update", "kill"], log);
    }

    [Fact]
    public void DestroyedTarget_PausedTweenAlsoCleanedUp()
    {
        var obj = new SceneObject("box");
        var t = ValueTo(1f, 1f).SetTarget(obj);
        // A paused tween does not advance, but its target must still be checked, or it would stay
        // in the system for good.
        t.Pause();
        obj.Destroy();
        Run(2);
        Assert.False(t.IsActive);
        Assert.Equal(0, Tweens.System.ActiveCount);
    }

    [Fact]
    public void ThrowingCallback_WithoutRethrow_IsLoggedAndKilled()
    {
        _rt.ThrowOnBehaviourException = false;
        using var capture = Log.Capture();
        var t = ValueTo(1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        float other = 0;
        Tweens.To(() => other, v => other = v, 1f, 0.5f);
        Run(2);
        Assert.False(t.IsActive);
        // The failing tween must not stop the step for the others, so this one still reaches its
        // end.
        Assert.Equal(1f, other);
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }

    [Fact]
    public void ZeroDurationWithInfiniteLoops_EndsAtOnceInsteadOfSpinning()
    {
        // A loop of zero length uses up no time, so an endless count would never let the step
        // finish. The tween goes to its end value and completes.
        var t = ValueTo(3f, 0f).SetLoops(-1);
        _rt.Tick(0.25f);
        Assert.Equal(3f, _value);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void TweenMadeInCallback_StartsNextFrame()
    {
        float other = 0;
        ValueTo(1f, 0.25f).OnComplete(() => Tweens.To(() => other, v => other = v, 1f, 0.5f).SetEase(Ease.Linear));
        _rt.Tick(0.25f);
        // A tween made during a step is not advanced in that step, so it gets its full length from
        // the next frame on.
        Assert.Equal(0f, other);
        _rt.Tick(0.25f);
        Assert.Equal(0.5f, other, 4);
    }

    /// <summary>
    /// NaN needs its own row because a plain check for less than zero is false for it.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void To_BadDuration_Throws(float duration)
        => Assert.Throws<ArgumentOutOfRangeException>(() => ValueTo(1f, duration));

    [Fact]
    public void Settings_BadValues_Throw()
    {
        var t = ValueTo(1f, 1f);
        // -1 stands for endless loops, so -2 is the first count to be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetDelay(-1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetEase((Ease)999));
        _rt.Tick(0.25f);
        // After the first tick the start value and length are settled, so settings that would
        // change them are refused.
        Assert.Throws<InvalidOperationException>(() => t.SetSpeedBased());
        Assert.Throws<InvalidOperationException>(() => t.From(0f));
    }

    [Fact]
    public void Dispose_RuntimeWithRunningTweens_NoCallbacks()
    {
        var killed = false;
        ValueTo(1f, 1f).OnKill(() => killed = true);
        // The class's own Dispose runs after this, so the runtime has to accept being disposed
        // twice.
        _rt.Dispose();
        Assert.False(killed);
    }

    [Fact]
    public void SixtyFramesPerSecond_TweenEndsOnItsLastFrameNotOneLate()
    {
        var t = ValueTo(1f, 0.7f);
        // 0.7 s at 60 frames per second is 42 frames, so the tween must still run after 41.
        // Rounding in the summed steps must not cost an extra frame.
        Run(41, 1 / 60f);
        Assert.True(t.IsActive);
        _rt.Tick(1 / 60f);
        Assert.False(t.IsActive);
        Assert.Equal(1f, _value);
    }

    [Fact]
    public void TimeScaleZero_GameTimeTween_WritesNothing()
    {
        var writes = 0;
        Tweens.To(() => _value, v => { _value = v; writes++; }, 1f, 1f);
        _rt.Tick(0.25f);
        _rt.Clock.TimeScale = 0f;
        Run(5);
        // Only the first tick moves game time. With the scale at 0 the setter is not called, not
        // even with an unchanged value.
        Assert.Equal(1, writes);
    }

    [Fact]
    public void RunningTweens_SteadyState_AllocateNothingPerFrame()
    {
        var system = Tweens.System;
        var obj = new SceneObject("o");
        var material = new Material(Color.White);
        for (var i = 0; i < 20; i++)
        {
            ValueTo(1f, 5f).SetLoops(-1, LoopType.Yoyo);
            obj.Transform.MoveTo(new Vector3(i, 1, 2), 3f).SetLoops(-1, LoopType.Incremental);
            obj.Transform.LocalRotateTo(new Vector3(0, 90, 0), 2f).SetLoops(-1, LoopType.Yoyo);
            obj.Transform.JumpTo(Vector3.One, 1f, 2, 4f).SetLoops(-1);
            material.ColorTo(Color.Red, 1.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutElastic);
            // The empty callback is static and captures nothing, so it adds no allocation of its
            // own.
            Tweens.Sequence().Append(ValueTo(2f, 0.5f)).AppendCallback(static () => { }).Append(obj.Transform.ScaleTo(2f, 0.5f)).SetLoops(-1, LoopType.Yoyo);
        }
        // Two seconds of warm-up let the tweens start and do their one-time work before counting
        // begins. PostUpdate is called directly so that only the tween system is measured.
        for (var i = 0; i < 120; i++)
            system.PostUpdate(1 / 60f, 1 / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Ten seconds take the tweens through loop ends as well as plain steps. The counter covers
        // this thread only, so work on other threads does not disturb it.
        for (var i = 0; i < 600; i++)
            system.PostUpdate(1 / 60f, 1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Six tweens in each of 20 rounds give 120. The children of a sequence are not counted on
        // their own.
        Assert.Equal(120, system.ActiveCount);
    }
}

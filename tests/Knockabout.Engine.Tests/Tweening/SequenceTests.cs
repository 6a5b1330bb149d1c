/*
 * Builds tween sequences, steps them through a Runtime by calling Tick with chosen time steps, and
 * checks values, callback order and lifetime. The helpers A and B make linear tweens on the fields
 * _a and _b, and a sequence lays those children out on one timeline. Tweens are made through the
 * static Tweens class but move only when _rt ticks, so the runtime must exist first. xUnit makes a
 * new instance per test, so the fields start at zero and Dispose ends the runtime afterwards.
 */
using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;

namespace Knockabout.Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    /// <summary>
    /// With this flag on, an exception thrown in a tween callback reaches the test and fails it,
    /// where otherwise it would only be logged.
    /// </summary>
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };
    private float _a;
    private float _b;

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Linear easing replaces the default OutQuad, so a value is simply proportional to elapsed
    /// time and can be worked out by hand.
    /// </summary>
    private ValueTween<float> A(float end, float duration) => Tweens.To(() => _a, v => _a = v, end, duration).SetEase(Ease.Linear);

    private ValueTween<float> B(float end, float duration) => Tweens.To(() => _b, v => _b = v, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// The default step of 0.25 is exact in binary, so sums of steps hit item boundaries exactly
    /// and many asserts can compare without a tolerance.
    /// </summary>
    private void Run(int frames, float dt = 0.25f)
    {
        for (var i = 0; i < frames; i++)
            _rt.Tick(dt);
    }

    [Fact]
    public void AppendJoinInsert_PlaceItemsOnTheTimeline()
    {
        // Append places an item at the current end, Join at the start of the last appended one,
        // and Insert at an absolute time. Here A runs 0 to 1, B 0 to 0.5, the second A 1 to 2, and
        // the inserted B 0.5 to 1, which gives a length of 2.
        var s = Tweens.Sequence()
            .Append(A(1f, 1f))
            .Join(B(2f, 0.5f))
            .Append(A(3f, 1f))
            .Insert(0.5f, Tweens.To(() => _b, v => _b = v, 0f, 0.5f).SetEase(Ease.Linear));
        Assert.Equal(2f, s.Duration);
        Run(2);
        Assert.Equal((0.5f, 2f), (_a, _b));
        Run(2);
        Assert.Equal((1f, 0f), (_a, _b));
        // At 1.5 s the second A is half-way from 1, where the first one ended, to 3, so _a is 2.
        Run(2);
        Assert.Equal(2f, _a, 4);
        Run(2);
        Assert.Equal(3f, _a);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Callbacks_RunAtTheirTimesInInsertionOrder()
    {
        var log = new List<string>();
        var s = Tweens.Sequence()
            .AppendCallback(() => log.Add($"0 at {_rt.Clock.Time}"))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"0.5 at {_rt.Clock.Time}"))
            .InsertCallback(0.5f, () => log.Add("0.5 second"))
            .Append(A(1f, 0.5f).OnComplete(() => log.Add($"tween done at {_rt.Clock.Time}")))
            .AppendCallback(() => log.Add($"1 at {_rt.Clock.Time}"))
            .OnComplete(() => log.Add("sequence done"));
        Assert.Equal(1f, s.Duration);
        _rt.Tick(0.25f);
        // The callback at time 0 waits for the first tick, when the clock already reads 0.25.
        Assert.Equal(["0 at 0.25"], log);
        Run(3);
        // Items that share a time run in the order they were added. At 1 s the tween's own
        // completion comes before the callback appended after it, and the sequence's completion
        // comes last.
        Assert.Equal(["0 at 0.25", "0.5 at 0.5", "0.5 second", "tween done at 1", "1 at 1", "sequence done"], log);
    }

    [Fact]
    public void LargeStep_CrossingItemsOnTheSameValue_EachStartsFromThePreviousEnd()
    {
        var starts = new List<float>();
        var first = A(4f, 0.25f);
        var second = A(10f, 0.25f).OnStart(() => starts.Add(_a));
        Tweens.Sequence().Append(first).AppendInterval(0.25f).Append(second);
        _rt.Tick(0.25f);
        // This step goes from 0.25 to 0.55, over the gap and 0.05 s into the second tween, which
        // starts at 0.5. It must take its start value from the first tween's end, 4.
        _rt.Tick(0.3f);
        _rt.Tick(0.3f);
        Assert.Equal([4f], starts);
        Assert.Equal(10f, _a);
    }

    [Fact]
    public void ChildDelay_CountsFromItsPlace()
    {
        var s = Tweens.Sequence().Append(A(1f, 0.5f)).Append(B(1f, 0.5f).SetDelay(0.25f));
        // The child's delay lengthens its slot: 0.5 for A, then 0.25 delay and 0.5 play for B.
        Assert.Equal(1.25f, s.Duration);
        Run(3);
        Assert.Equal(0f, _b);
        _rt.Tick(0.25f);
        Assert.Equal(0.5f, _b, 4);
    }

    [Fact]
    public void SetLoops_RestartSequence_ResetsChildrenAndRepeatsCallbacks()
    {
        var calls = 0;
        Tweens.Sequence().AppendCallback(() => calls++).Append(A(1f, 0.5f)).SetLoops(3);
        _rt.Tick(0.25f);
        Assert.Equal((0.5f, 1), (_a, calls));
        // The first loop ends exactly here, and the second one begins from the start.
        _rt.Tick(0.25f);
        Assert.Equal((0f, 2), (_a, calls));
        _rt.Tick(0.25f);
        Assert.Equal(0.5f, _a, 4);
        Run(3);
        // Only the last loop stays at its end. Earlier loop ends jump to the next start, which is
        // why _a was 0 after the second tick.
        Assert.Equal((1f, 3), (_a, calls));
    }

    [Fact]
    public void SetLoops_YoyoSequence_PlaysBackwardsWithoutCallbacks()
    {
        var calls = 0;
        var s = Tweens.Sequence().Append(A(1f, 0.5f)).Append(B(2f, 0.5f)).InsertCallback(0.75f, () => calls++)
            .SetLoops(2, LoopType.Yoyo);
        Run(4);
        Assert.Equal((1f, 2f), (_a, _b));
        _rt.Tick(0.25f);
        // At 1.25 s the sequence is 0.25 s into its way back, at timeline position 0.75, so B is
        // half-way again. The callback placed there is passed a second time but must not run.
        Assert.Equal((1f, 1f), (_a, _b));
        Run(2);
        Assert.Equal(0.5f, _a, 4);
        Assert.Equal(0f, _b);
        _rt.Tick(0.25f);
        Assert.Equal(0f, _a);
        Assert.Equal(1, calls);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void KillByTarget_FindsSequenceThroughChild()
    {
        var rig = new SceneObject("rig");
        var killed = new List<string>();
        var move = rig.Transform.MoveTo(new Vector3(0, 0, 5), 0.7f).OnKill(() => killed.Add("move"));
        var s = Tweens.Sequence().Append(move).Join(rig.Transform.LookAtTo(new Vector3(5, 0, 5), 0.7f)).OnKill(() => killed.Add("sequence"));
        _rt.Tick(0.25f);
        Assert.True(Tweens.IsTweening(rig.Transform));
        // Two children share this target, yet the count is 1, because the kill goes to the
        // sequence that owns them.
        Assert.Equal(1, Tweens.Kill(rig.Transform));
        Assert.False(s.IsActive);
        Assert.False(move.IsActive);
        // A child's OnKill runs before that of its sequence.
        Assert.Equal(["move", "sequence"], killed);
        var z = rig.Transform.Position.Z;
        Run(4);
        Assert.Equal(z, rig.Transform.Position.Z);
    }

    [Fact]
    public void DestroyedChildTarget_KillsWholeSequenceQuietly()
    {
        var panel = new SceneObject("panel");
        var calls = 0;
        var s = Tweens.Sequence().Append(panel.Transform.ScaleTo(2f, 0.5f)).AppendInterval(0.25f).AppendCallback(() => calls++);
        _rt.Tick(0.25f);
        panel.Destroy();
        _rt.Tick(0.25f); // the object goes at the end of this frame
        Run(4);
        Assert.False(s.IsActive);
        // The callback is due at 0.75 s, on the third tick. The target is gone by then, so the
        // sequence is killed before it gets there.
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Rewind_ResetsStartedChildrenInReverseOrder()
    {
        _a = 1f;
        var s = Tweens.Sequence().Append(A(5f, 0.5f)).Append(A(9f, 0.5f));
        Run(3);
        Assert.Equal(7f, _a, 4);
        s.Rewind();
        // The order of the reset matters: the second child puts back its start, 5, and then the
        // first puts back 1. The other way round _a would be left at 5.
        Assert.Equal(1f, _a);
        Assert.False(s.IsPlaying);
        s.Play();
        Run(2);
        Assert.Equal(5f, _a);
    }

    [Fact]
    public void Complete_RunsRemainingCallbacksAndEndsChildren()
    {
        var log = new List<string>();
        var s = Tweens.Sequence().Append(A(1f, 1f)).AppendCallback(() => log.Add("cb")).Append(B(3f, 1f)).OnComplete(() => log.Add("done"));
        _rt.Tick(0.25f);
        // B has not started yet, but completing still takes it to its end and runs the callback on
        // the way, before the sequence's own OnComplete.
        s.Complete();
        Assert.Equal((1f, 3f), (_a, _b));
        Assert.Equal(["cb", "done"], log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void KillFromInsideCallback_StopsTheRestOfTheTimeline()
    {
        Sequence? s = null;
        // The lambda reads s only on the first tick, after the assignment is done. The same tick
        // would also have moved A, so _a at 0 shows that the kill takes effect within the step.
        s = Tweens.Sequence().AppendCallback(() => s!.Kill()).Append(A(1f, 0.5f));
        Run(4);
        Assert.Equal(0f, _a);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void NestedSequence_PlaysInsideParent()
    {
        var inner = Tweens.Sequence().Append(B(1f, 0.5f)).Append(B(0f, 0.5f));
        var outer = Tweens.Sequence().Append(A(1f, 0.5f)).Append(inner);
        Assert.Equal(1.5f, outer.Duration);
        // Four ticks reach 1 s, which is 0.5 s into the inner sequence, where its first tween
        // ends.
        Run(4);
        Assert.Equal(1f, _b);
        Run(2);
        Assert.Equal(0f, _b);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void RealTimeSequence_RunsWhileTimeScaleIsZero()
    {
        var done = false;
        // SetRealTime on the sequence is enough: its children follow the sequence's time and need
        // no setting of their own.
        Tweens.Sequence().Append(A(1f, 0.5f)).AppendCallback(() => done = true).SetRealTime();
        _rt.Clock.TimeScale = 0;
        Run(2);
        Assert.True(done);
        Assert.Equal(1f, _a);
    }

    [Fact]
    public void Place_InvalidTweens_Throw()
    {
        var s = Tweens.Sequence();
        Assert.Throws<ArgumentException>(() => s.Append(s));
        // An endless child has no length, and a speed-based one gets its length only when it
        // starts, so neither can be given a place on the timeline.
        Assert.Throws<ArgumentException>(() => s.Append(A(1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => s.Append(A(1f, 1f).SetSpeedBased()));
        var killed = A(1f, 1f);
        killed.Kill();
        Assert.Throws<ArgumentException>(() => s.Append(killed));
        var child = A(1f, 1f);
        s.Append(child);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(child));
        // Once placed, a child's settings are locked, since a new loop count would change the
        // length its parent has already used.
        Assert.Throws<InvalidOperationException>(() => child.SetLoops(2));
        var outer = Tweens.Sequence().Append(s);
        // Now s is itself a child and closed to new items, so this fails as an invalid operation,
        // which also keeps the two sequences from containing each other.
        Assert.Throws<InvalidOperationException>(() => s.Append(outer));
        Assert.Throws<ArgumentOutOfRangeException>(() => outer.Insert(-1f, B(1f, 1f)));
        var started = B(1f, 1f);
        _rt.Tick(0.25f);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(started));
        // The tick above started outer, and a running sequence takes no more items.
        Assert.Throws<InvalidOperationException>(() => outer.AppendInterval(1f));
    }

    [Fact]
    public void FourLegsAtSixtyFramesPerSecond_EndOnFrame168()
    {
        var rig = new SceneObject("rig").Transform;
        var legs = 0;
        var s = Tweens.Sequence();
        for (var i = 1; i <= 4; i++)
            s.Append(rig.MoveTo(new Vector3(0, 0, i), 0.7f)).AppendCallback(() => legs++);
        // A leg of 0.7 s takes 42 frames, so four legs take 168. Summed float steps need not hit
        // 2.8 exactly, and rounding must neither add nor drop a frame.
        for (var frame = 1; frame <= 167; frame++)
            _rt.Tick(1 / 60f);
        Assert.Equal(3, legs);
        _rt.Tick(1 / 60f);
        Assert.Equal(4, legs);
        Assert.False(s.IsActive);
        Assert.Equal(new Vector3(0, 0, 4), rig.Position);
    }

    [Fact]
    public void NestedSequence_InRestartingParent_RepeatsItsStartCallback()
    {
        var calls = 0;
        var inner = Tweens.Sequence().AppendCallback(() => calls++).Append(B(1f, 0.25f));
        Tweens.Sequence().Append(A(1f, 0.25f)).Append(inner).SetLoops(3);
        // One parent loop lasts 0.5 s, so six ticks play three loops, and the inner callback runs
        // once in each.
        Run(6);
        Assert.Equal(3, calls);
        Assert.Equal(1f, _b);
    }

    [Fact]
    public void CompleteEndlessYoyo_EndsTheCurrentLoop()
    {
        var completed = 0;
        var s = Tweens.Sequence().Append(A(1f, 0.5f)).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++);
        Run(3);
        Assert.Equal(0.5f, _a, 4);
        // At 0.75 s the second loop is running backwards, so its end is the start value 0. An
        // endless sequence has no last loop to jump to.
        s.Complete();
        Assert.Equal(0f, _a);
        Assert.Equal(1, completed);
        Assert.False(s.IsActive);
    }
}

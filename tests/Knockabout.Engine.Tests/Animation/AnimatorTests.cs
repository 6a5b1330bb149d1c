/*
 * Checks the Animator: choosing states, cross fades, weighted layers, timed events, speed and the
 * driving of bound transforms. NewAnimator sets up state A with the head at 0 degrees and B at 90,
 * Run advances the Runtime frame by frame, and HeadAngle reads the pose, so most results come down
 * to one angle. The tests compare that angle or the normalised time with values worked out from
 * clip lengths and fade times.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Receives animation events: the tests register the method by its name, and each call notes
    /// the animator's normalised time at that moment. Watched must be set before the first event,
    /// since ButtonDown dereferences it.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public List<float> Calls { get; } = new();
        public Animator? Watched { get; set; }

        public void ButtonDown() => Calls.Add(Watched!.GetCurrentAnimatorStateInfo().NormalizedTime);
    }

    // A clip that holds the head tilted forward by a fixed angle.
    private static PoseClip HeadAt(float degrees, float length = 1f, bool loop = true)
        => new PoseClip($"head{degrees}", length, loop).AddKey(0, new PoseKey().Set(BoneId.Head, degrees));

    /// <summary>
    /// This angle has no sign, so a head at -90 also reads 90; a test that cares about direction
    /// must look at the quaternion.
    /// </summary>
    private static float HeadAngle(Animator a) => MathUtil.Angle(Quaternion.Identity, a.Pose[BoneId.Head]);

    /// <summary>
    /// Rounds to whole frames, so 0.25 s is 15 ticks and 3 s is 180.
    /// </summary>
    private void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
            _rt.Tick(Frame);
    }

    /// <summary>
    /// The order matters: the first state added to a layer starts playing, so each test begins in
    /// A.
    /// </summary>
    private static Animator NewAnimator(out SceneObject obj)
    {
        obj = new SceneObject("character");
        var a = obj.AddComponent<Animator>();
        a.AddState("A", HeadAt(0));
        a.AddState("B", HeadAt(90));
        return a;
    }

    [Fact]
    public void StringToHash_KnownInput_IsCrc32AndStable()
    {
        // 0xCBF43926 is the well-known check value of CRC-32 for "123456789". It is larger than
        // int.MaxValue, hence the unchecked cast to a negative int.
        Assert.Equal(unchecked((int)0xCBF43926u), Animator.StringToHash("123456789"));
        Assert.Equal(Animator.StringToHash("HitReaction"), Animator.StringToHash("HitReaction"));
        Assert.NotEqual(Animator.StringToHash("Bicycle"), Animator.StringToHash("Box"));
    }

    [Fact]
    public void AddState_FirstOfLayer_PlaysAsDefault()
    {
        var a = NewAnimator(out _);
        Assert.Equal("A", a.GetCurrentStateName());
        Assert.Equal(Animator.StringToHash("A"), a.GetCurrentStateHash(0));
    }

    [Fact]
    public void Play_ByNameThenByRememberedHash_SwitchesAtOnce()
    {
        var a = NewAnimator(out _);
        var remembered = a.GetCurrentStateHash(0);
        a.Play("B");
        // There is no tick between Play and this read, so the pose has to be up to date at once.
        Assert.Equal(90f, HeadAngle(a), 1);
        a.Play(remembered, 0);
        Assert.Equal("A", a.GetCurrentStateName());
        Assert.Equal(0f, HeadAngle(a), 1);
    }

    [Fact]
    public void Play_UnknownState_PlaysNothingAndWarnsOnce()
    {
        var a = NewAnimator(out _);
        a.Play("B");
        using var log = Log.Capture();
        a.Play("Nope");
        a.Play("Nope");
        // The cross fade names the same missing state, so the single warning covers both ways of
        // asking for it.
        a.CrossFadeInFixedTime("Nope", 0.25f);
        Assert.Equal("B", a.GetCurrentStateName());
        Assert.Single(log.Warnings);
        Assert.Contains("Nope", log.Warnings.Single());
    }

    [Fact]
    public void CrossFadeInFixedTime_OverTime_BlendsFromOldPoseToNewInTheGivenSeconds()
    {
        var a = NewAnimator(out _);
        _rt.Tick(Frame);
        a.CrossFadeInFixedTime("B", 0.5f);
        // The target counts as the current state from the start of the fade, although the pose
        // still shows A.
        Assert.Equal("B", a.GetCurrentStateName());
        Assert.True(a.IsInTransition(0));
        Assert.Equal(0f, HeadAngle(a), 1);
        Run(0.25f);
        Assert.Equal(45f, HeadAngle(a), 0);
        Run(0.25f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(90f, HeadAngle(a), 1);
    }

    [Fact]
    public void CrossFade_Interrupted_StartsFromThePoseShownThen()
    {
        var a = NewAnimator(out _);
        a.AddState("C", HeadAt(-90));
        a.CrossFadeInFixedTime("B", 1f);
        Run(0.5f);
        a.CrossFadeInFixedTime("C", 1f);
        // Halfway to B the head is at 45 degrees. The new fade must begin there and not jump back
        // to A's 0 or on to B's 90.
        Assert.Equal(45f, HeadAngle(a), 0);
        Run(1f);
        Assert.Equal(90f, HeadAngle(a), 1);
        // Both B and C read as 90 degrees without a sign; the negative X shows that the head leans
        // C's way.
        Assert.True(a.Pose[BoneId.Head].X < 0);
    }

    [Fact]
    public void Layers_IndexAndWeights_BlendOverBaseAndIgnoreMissingLayer()
    {
        var a = NewAnimator(out _);
        Assert.Equal(-1, a.GetLayerIndex("ReactionLayer"));
        // -1 is what GetLayerIndex returns for a missing layer, so passing it on must be harmless:
        // the weight is ignored and reads back as 0.
        a.SetLayerWeight(-1, 1f);
        Assert.Equal(0f, a.GetLayerWeight(-1));
        var reaction = a.AddLayer("ReactionLayer");
        a.AddState("React", HeadAt(60), reaction);
        Assert.Equal(1, a.GetLayerIndex("ReactionLayer"));
        Assert.Equal(0, a.GetLayerIndex(Animator.BaseLayerName));
        Assert.Equal(1f, a.GetLayerWeight(0));

        // The layer was added without a weight and starts at 0, so its 60 degrees do not show yet.
        _rt.Tick(Frame);
        Assert.Equal(0f, HeadAngle(a), 1);
        a.SetLayerWeight(reaction, 1f);
        _rt.Tick(Frame);
        Assert.Equal(60f, HeadAngle(a), 1);
        // Half weight over a base of 0 degrees gives 0.5 * 60 = 30.
        a.SetLayerWeight(reaction, 0.5f);
        _rt.Tick(Frame);
        Assert.Equal(30f, HeadAngle(a), 1);
        // Weights are clamped to at most 1, and the base layer stays at 1 whatever is set.
        a.SetLayerWeight(reaction, 7f);
        Assert.Equal(1f, a.GetLayerWeight(reaction));
        a.SetLayerWeight(0, 0f);
        Assert.Equal(1f, a.GetLayerWeight(0));
    }

    [Fact]
    public void Layer_WithMask_MovesOnlyItsBones()
    {
        var a = NewAnimator(out _);
        var arms = a.AddLayer("Arms", 1f, [BoneId.LeftUpperArm]);
        // The clip turns the head as well, but the mask lists only the arm, so the head must keep
        // the base layer's 0 degrees even at full weight.
        a.AddState("Wave", new PoseClip("wave", 1f).AddKey(0, new PoseKey().Set(BoneId.Head, 40).Set(BoneId.LeftUpperArm, 0, 0, 150)), arms);
        _rt.Tick(Frame);
        Assert.Equal(0f, HeadAngle(a), 1);
        Assert.Equal(150f, MathUtil.Angle(Quaternion.Identity, a.Pose[BoneId.LeftUpperArm]), 1);
    }

    [Fact]
    public void Event_LoopingState_FiresOncePerLoopAtItsTime()
    {
        var a = NewAnimator(out var obj);
        var r = obj.AddComponent<Receiver>();
        r.Watched = a;
        a.GetState("B")!.AddEvent(0.5f, nameof(Receiver.ButtonDown));
        a.Play("B");
        // B lasts one second and loops, so three seconds pass its middle at 0.5, 1.5 and 2.5. The
        // normalised time keeps counting across loops, which is why the expected range moves up by
        // i.
        Run(3.0f);
        Assert.Equal(3, r.Calls.Count);
        for (var i = 0; i < 3; i++)
            Assert.InRange(r.Calls[i], i + 0.5f, i + 0.5f + 1.5f * Frame);
    }

    [Fact]
    public void Event_OneShotState_FiresOnceAndNotAgainWhileHeld()
    {
        var a = NewAnimator(out var obj);
        var r = obj.AddComponent<Receiver>();
        r.Watched = a;
        var hit = a.AddState("hit", HeadAt(30, 0.4f, loop: false));
        // Event times are fractions of the clip: in 0.4 s, 0.5 falls at 0.2 s and 1 at the very
        // end, which must fire too.
        hit.AddEvent(0.5f, nameof(Receiver.ButtonDown));
        hit.AddEvent(1f, nameof(Receiver.ButtonDown));
        a.Play("hit");
        Run(2f);
        Assert.Equal(2, r.Calls.Count);
        // Playing the state again arms its events anew. After 0.1 s none is due; after 0.3 s the
        // one at 0.2 s has fired, making three in all.
        a.Play("hit");
        Run(0.1f);
        Assert.Equal(2, r.Calls.Count);
        Run(0.2f);
        Assert.Equal(3, r.Calls.Count);
    }

    [Fact]
    public void Event_HandlerPlaysAnotherState_TakesEffect()
    {
        var a = NewAnimator(out _);
        // No component has a method of this name; EventFired is raised all the same.
        a.GetState("B")!.AddEvent(0.25f, "Missing");
        // The handler changes state while the animator is in the middle of its update, and that
        // choice must survive the rest of the update.
        a.EventFired += (_, _) => a.Play("A");
        a.Play("B");
        Run(0.5f);
        Assert.Equal("A", a.GetCurrentStateName());
    }

    [Fact]
    public void Disabled_Animator_HoldsItsTimeAndPose()
    {
        var a = NewAnimator(out _);
        a.AddState("Nod", new PoseClip("nod", 1f).AddKey(0, new PoseKey()).AddKey(0.5f, new PoseKey().Set(BoneId.Head, 80)));
        a.Play("Nod");
        Run(0.25f);
        var held = HeadAngle(a);
        var time = a.GetCurrentAnimatorStateInfo().NormalizedTime;
        a.Enabled = false;
        Run(0.2f);
        // Compared without tolerance: a disabled animator must not move at all.
        Assert.Equal(held, HeadAngle(a));
        Assert.Equal(time, a.GetCurrentAnimatorStateInfo().NormalizedTime);
        a.Enabled = true;
        // Together with the first 0.25 s this reaches the key at 0.5 s, where the head is at 80
        // degrees; the 0.2 s spent disabled must not count.
        Run(0.25f);
        Assert.Equal(80f, HeadAngle(a), 0);
    }

    [Fact]
    public void Speed_Zero_FreezesAndTimeScaleSlowsNormalButNotUnscaled()
    {
        var a = NewAnimator(out _);
        // Speed 0 and time scale 0 are tried one after the other, so each has to stop the time on
        // its own.
        a.Speed = 0f;
        Run(0.5f);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo().NormalizedTime);
        a.Speed = 1f;
        _rt.Clock.TimeScale = 0f;
        Run(0.5f);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo().NormalizedTime);
        // Nothing has advanced so far, so half a second of unscaled time gives exactly 0.5 of the
        // one-second clip, although the time scale is still 0.
        a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        Run(0.5f);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo().NormalizedTime, 2);
    }

    [Fact]
    public void BoundBones_FollowThePose()
    {
        var a = NewAnimator(out var obj);
        var pelvis = new SceneObject("Pelvis", obj.Transform);
        // Set before binding: the clip's pelvis value of -0.5 is an offset from this height, so
        // the expected result is 1 - 0.5 = 0.5.
        pelvis.Transform.LocalPosition = new Vector3(0, 1, 0);
        var head = new SceneObject("Head", pelvis.Transform);
        a.BindBones(new Dictionary<BoneId, Transform> { [BoneId.Pelvis] = pelvis.Transform, [BoneId.Head] = head.Transform });
        a.AddState("Down", new PoseClip("down", 1f).AddKey(0, new PoseKey().Set(BoneId.Head, 45).Pelvis(new Vector3(0, -0.5f, 0), Vector3.Zero)));
        a.Play("Down");
        _rt.Tick(Frame);
        // The head is a child of the pelvis, so its local rotation is read, which is what the pose
        // sets.
        Assert.Equal(45f, MathUtil.Angle(Quaternion.Identity, head.Transform.LocalRotation), 1);
        Assert.Equal(0.5f, pelvis.Transform.LocalPosition.Y, 3);
    }
}

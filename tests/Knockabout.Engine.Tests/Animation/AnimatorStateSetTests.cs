/*
 * Checks that several Animators can share one AnimatorStateSet while each keeps its own playback.
 * WithSet attaches a set to a new Animator, Run ticks the Runtime that advances the animators, and
 * HeadAngle reads the result from the pose. The clips turn only the head, so one angle tells which
 * state is showing and how far a fade or clip has come. The last test covers clashes of names and
 * layers, which must throw.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Animation;

public sealed class AnimatorStateSetTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// With a single key the pose is the same at any time, so the angle alone identifies the state.
    /// </summary>
    private static PoseClip HeadAt(float degrees) => new PoseClip($"head{degrees}", 1f).AddKey(0, new PoseKey().Set(BoneId.Head, degrees));

    // The head turns from 0 to 90 degrees over the clip's second.
    private static PoseClip HeadTurn() => new PoseClip("turn", 1f, loop: false)
        .AddKey(0, new PoseKey().Set(BoneId.Head, 0f))
        .AddKey(1, new PoseKey().Set(BoneId.Head, 90f));

    /// <summary>
    /// Builds a new set on each call; a test that wants sharing must call it once and pass the
    /// result on. "A" comes first and is therefore the starting state.
    /// </summary>
    private static AnimatorStateSet Set() => new([("A", HeadAt(0)), ("B", HeadAt(90)), ("Turn", HeadTurn())]);

    private static float HeadAngle(Animator a) => MathUtil.Angle(Quaternion.Identity, a.Pose[BoneId.Head]);

    private static Animator WithSet(AnimatorStateSet set)
    {
        var a = new SceneObject("character").AddComponent<Animator>();
        a.AddStates(set);
        return a;
    }

    /// <summary>
    /// Converts seconds to a whole number of frames: 0.25 s is 15 ticks. Rounding keeps a float
    /// error from losing a frame.
    /// </summary>
    private void Run(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++)
            _rt.Tick(Frame);
    }

    [Fact]
    public void SharedSet_TwoAnimators_StartInTheFirstStateAndPlayAndCrossFadeIndependently()
    {
        var set = Set();
        var one = WithSet(set);
        var two = WithSet(set);
        Assert.Equal("A", one.GetCurrentStateName());
        Assert.Equal("A", two.GetCurrentStateName());
        Assert.True(two.HasState("Turn", 0));
        _rt.Tick(Frame);

        one.CrossFadeInFixedTime("B", 0.5f);
        // Halfway through the 0.5 s fade from 0 to 90 degrees, the head stands at 45.
        Run(0.25f);
        Assert.Equal(45f, HeadAngle(one), 0);
        Assert.Equal(0f, HeadAngle(two), 1);
        Assert.False(two.IsInTransition(0));

        two.Play("Turn");
        // The same half second finishes the fade of the first animator and takes the second to the
        // middle of its one-second turn, 45 degrees.
        Run(0.5f);
        Assert.Equal(90f, HeadAngle(one), 1);
        Assert.Equal("B", one.GetCurrentStateName());
        Assert.Equal(45f, HeadAngle(two), 0);
        Assert.Equal(0.5f, two.GetCurrentAnimatorStateInfo().NormalizedTime, 2);
    }

    [Fact]
    public void GetState_OfASharedState_GivesThisAnimatorsOwnCopy_ItsSpeedReachesNoOther()
    {
        var set = Set();
        var one = WithSet(set);
        var two = WithSet(set);
        one.Play("Turn");
        two.Play("Turn");

        // Both animators are already playing the state, so the speed set here must act on the
        // running playback too.
        var own = one.GetState("Turn")!;
        own.Speed = 0f;
        Run(0.5f);

        Assert.Same(own, one.GetState("Turn"));
        Assert.Equal(0f, HeadAngle(one), 1);
        Assert.Equal(45f, HeadAngle(two), 0);
        Assert.Equal(1f, two.GetState("Turn")!.Speed);
        // Leaving the state and coming back must not bring back the shared speed: the head still
        // stays at 0.
        one.Play("A");
        one.Play("Turn");
        Run(0.5f);
        Assert.Equal(0f, HeadAngle(one), 1);
    }

    /// <summary>
    /// The first text only labels the case. Each action gets a bare animator and a new set, and "B"
    /// clashes because the set already has that name.
    /// </summary>
    public static TheoryData<string, Action<Animator, AnimatorStateSet>, Type> Conflicts => new()
    {
        { "own state of that name first", (a, s) => { a.AddState("B", HeadAt(1)); a.AddStates(s); }, typeof(ArgumentException) },
        { "own state of that name after", (a, s) => { a.AddStates(s); a.AddState("B", HeadAt(1)); }, typeof(ArgumentException) },
        { "second set on the layer", (a, s) => { a.AddStates(s); a.AddStates(Set()); }, typeof(ArgumentException) },
        { "layer the animator lacks", (a, _) => a.AddStates(new AnimatorStateSet([("A", HeadAt(0))], layer: 2)), typeof(ArgumentOutOfRangeException) },
        { "one name twice in a set", (_, _) => _ = new AnimatorStateSet([("A", HeadAt(0)), ("A", HeadAt(1))]), typeof(ArgumentException) },
    };

    [Theory]
    [MemberData(nameof(Conflicts))]
    public void AddStates_Conflict_ThrowsAndNamesIt(string _, Action<Animator, AnimatorStateSet> act, Type expected)
    {
        var a = new SceneObject("character").AddComponent<Animator>();
        // ThrowsAny lets subclasses through, so the out-of-range case gets this far; IsType then
        // demands the exact type.
        var e = Assert.ThrowsAny<ArgumentException>(() => act(a, Set()));
        Assert.IsType(expected, e);
    }
}

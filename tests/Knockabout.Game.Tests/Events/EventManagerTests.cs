/*
 * Checks the contract of the game's event channels: what is traced, who is called, in which order,
 * and what happens when listeners leave or throw. A table of delegates drives the same two
 * theories over every channel it lists, while the single facts pick one channel and test a rule on
 * it. Payloads supplies live scene objects to raise with, and a trace recorder set on the runtime
 * before each test shows what was raised. The last tests use a small behaviour to check that
 * subscriptions follow its enabling, disabling and destruction.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Events;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Events;

[Collection(GameStateCollection.Name)]
public sealed class EventManagerTests : GameTestBase
{
    private readonly TraceRecorder _trace = new();

    public EventManagerTests() => Runtime.Trace = _trace;

    /// <summary>
    /// One set of arguments for all channels. A test hands the same instance to both Raise and
    /// Payload, so the objects received can be compared with the very objects sent.
    /// </summary>
    private sealed class Payloads
    {
        public Payloads()
        {
            var root = new SceneObject("Character");
            Ragdoll = root.AddComponent<RagdollAnimator>();
            Root = root.Transform;
            var bone = new SceneObject("Head", Root);
            // The ragdoll has to exist by now, because the bone's handle carries it along with the
            // bone's transform and its new rigid body.
            Bone = new BoneHandle(BoneId.Head, bone.Transform, bone.AddComponent<RigidBody>(), Ragdoll);
            Tip = new SceneObject("Tip").Transform;
        }

        public RagdollAnimator Ragdoll { get; }
        public Transform Root { get; }
        public BoneHandle Bone { get; }
        public Transform Tip { get; }
    }

    /// <summary>
    /// Every channel: its trace name, a raise with a payload, and a subscription that records what a
    /// listener receives.
    /// </summary>
    public static TheoryData<string> ChannelNames => new(s_channels.Keys);

    /// <summary>
    /// Each entry holds the expected arguments, a raise that sends them, and a subscription that
    /// adds one array per call, empty for a channel without arguments. A constant such as the 15f
    /// of ApplyCustomForce stands in both Payload and Raise and must be changed in both.
    /// ChannelNames reads the keys whenever it is asked, so it does not matter that this field is
    /// declared after it.
    /// </summary>
    private static readonly Dictionary<string, (Func<Payloads, object?[]> Payload, Action<Payloads> Raise, Action<List<object?[]>> Subscribe)> s_channels = new()
    {
        ["OnWeaponSelect"] = (_ => [], _ => EventManager.OnWeaponSelect.Raise(), got => EventManager.OnWeaponSelect.Subscribe(() => got.Add([]))),
        ["OnLevelComplete"] = (_ => [], _ => EventManager.OnLevelComplete.Raise(), got => EventManager.OnLevelComplete.Subscribe(() => got.Add([]))),
        ["ForceEvents.ApplyForce"] = (p => [p.Bone, p.Tip], p => EventManager.ForceEvents.ApplyForce.Raise(p.Bone, p.Tip), got => EventManager.ForceEvents.ApplyForce.Subscribe((b, t) => got.Add([b, t]))),
        ["ForceEvents.ApplyForcePunch"] = (p => [p.Bone, p.Tip], p => EventManager.ForceEvents.ApplyForcePunch.Raise(p.Bone, p.Tip), got => EventManager.ForceEvents.ApplyForcePunch.Subscribe((b, t) => got.Add([b, t]))),
        ["ForceEvents.ApplyCustomForce"] = (p => [p.Bone, p.Tip, 15f], p => EventManager.ForceEvents.ApplyCustomForce.Raise(p.Bone, p.Tip, 15f), got => EventManager.ForceEvents.ApplyCustomForce.Subscribe((b, t, f) => got.Add([b, t, f]))),
        ["HitEvents.OnCharacterHit"] = (p => [p.Root], p => EventManager.HitEvents.OnCharacterHit.Raise(p.Root), got => EventManager.HitEvents.OnCharacterHit.Subscribe(t => got.Add([t]))),
        ["HitEvents.CharacterDeath"] = (p => [p.Ragdoll], p => EventManager.HitEvents.CharacterDeath.Raise(p.Ragdoll), got => EventManager.HitEvents.CharacterDeath.Subscribe(r => got.Add([r]))),
        ["HitEvents.CharacterDragged"] = (p => [p.Ragdoll], p => EventManager.HitEvents.CharacterDragged.Raise(p.Ragdoll), got => EventManager.HitEvents.CharacterDragged.Subscribe(r => got.Add([r]))),
        ["HitEvents.LookAt"] = (p => [p.Root, 1.5f], p => EventManager.HitEvents.LookAt.Raise(p.Root, 1.5f), got => EventManager.HitEvents.LookAt.Subscribe((t, d) => got.Add([t, d]))),
        ["HitEvents.CharacterFreeze"] = (p => [p.Root], p => EventManager.HitEvents.CharacterFreeze.Raise(p.Root), got => EventManager.HitEvents.CharacterFreeze.Subscribe(t => got.Add([t]))),
        ["HitEvents.CharacterCut"] = (p => [p.Root], p => EventManager.HitEvents.CharacterCut.Raise(p.Root), got => EventManager.HitEvents.CharacterCut.Subscribe(t => got.Add([t]))),
        ["HitEvents.OnPlayerHit"] = (_ => [], _ => EventManager.HitEvents.OnPlayerHit.Raise(), got => EventManager.HitEvents.OnPlayerHit.Subscribe(() => got.Add([]))),
        ["Movement.MoveToNextStage"] = (_ => [], _ => EventManager.Movement.MoveToNextStage.Raise(), got => EventManager.Movement.MoveToNextStage.Subscribe(() => got.Add([]))),
        ["HitEnablerEvents.Init"] = (_ => [RopeType.SpiderWeb], _ => EventManager.HitEnablerEvents.Init.Raise(RopeType.SpiderWeb), got => EventManager.HitEnablerEvents.Init.Subscribe(r => got.Add([r]))),
        ["HitEnablerEvents.ActivateHitMesh"] = (p => [p.Root, BoneId.LeftHand], p => EventManager.HitEnablerEvents.ActivateHitMesh.Raise(p.Root, BoneId.LeftHand), got => EventManager.HitEnablerEvents.ActivateHitMesh.Subscribe((t, b) => got.Add([t, b]))),
        ["HitEnablerEvents.DeactivateHitMesh"] = (_ => [], _ => EventManager.HitEnablerEvents.DeactivateHitMesh.Raise(), got => EventManager.HitEnablerEvents.DeactivateHitMesh.Subscribe(() => got.Add([]))),
        ["CameraEvents.ShakeCamera"] = (_ => [], _ => EventManager.CameraEvents.ShakeCamera.Raise(), got => EventManager.CameraEvents.ShakeCamera.Subscribe(() => got.Add([]))),
        ["UIEvents.UI_Opened"] = (_ => [], _ => EventManager.UIEvents.UI_Opened.Raise(), got => EventManager.UIEvents.UI_Opened.Subscribe(() => got.Add([]))),
        ["UIEvents.UI_Closed"] = (_ => [], _ => EventManager.UIEvents.UI_Closed.Raise(), got => EventManager.UIEvents.UI_Closed.Subscribe(() => got.Add([]))),
    };

    [Fact]
    public void AllChannels_AreTheTableAndEachNameOnce()
    {
        // The two sequences are compared item by item, so a channel that is missing, extra,
        // renamed, repeated or in another position than in the table fails here. A new channel
        // needs its entry at the matching place.
        Assert.Equal(s_channels.Keys, EventManager.AllChannels.Select(c => c.Name));
    }

    [Theory]
    [MemberData(nameof(ChannelNames))]
    public void Raise_NoListener_DoesNothingButTrace(string name)
    {
        var p = new Payloads();
        var c = s_channels[name];

        c.Raise(p);

        // Exactly one trace entry also shows that building the payload objects raised nothing on
        // the way.
        var raised = Assert.Single(_trace.Channels);
        Assert.Equal(name, raised.Channel);
        Assert.Equal(c.Payload(p), raised.Payload);
    }

    [Theory]
    [MemberData(nameof(ChannelNames))]
    public void Raise_Listener_ReceivesThePayloadBeforeRaiseReturns(string name)
    {
        var p = new Payloads();
        var c = s_channels[name];
        var got = new List<object?[]>();
        c.Subscribe(got);

        c.Raise(p);

        // No tick stands between the raise and this check, so delivery has to be immediate. One
        // inner array means that the listener was called once.
        Assert.Equal([c.Payload(p)], got);
    }

    [Fact]
    public void Raise_SeveralListeners_CalledInSubscriptionOrderAfterTheTrace()
    {
        var order = new List<string>();
        var channel = EventManager.HitEvents.OnPlayerHit;
        // The listener reads the trace count while it runs; a 1 proves that the raise was recorded
        // before the first listener was called.
        channel.Subscribe(() => order.Add($"level after {_trace.Channels.Count} traced"));
        channel.Subscribe(() => order.Add("manager"));
        channel.Subscribe(() => order.Add("third"));

        channel.Raise();

        Assert.Equal(["level after 1 traced", "manager", "third"], order);
    }

    [Fact]
    public void Unsubscribe_AbsentOrTwice_DoesNothingAndLeavesOthers()
    {
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        var channel = EventManager.CameraEvents.ShakeCamera;

        // Removes a listener that was never added; further down the same one is removed twice.
        // Neither extra removal may throw or take b away, which leaves one listener and one call.
        channel.Unsubscribe(a);
        channel.Subscribe(a);
        channel.Subscribe(b);
        channel.Unsubscribe(a);
        channel.Unsubscribe(a);
        channel.Raise();

        Assert.Equal(["b"], calls);
        Assert.Equal(1, channel.ListenerCount);
    }

    [Fact]
    public void Raise_ListenerUnsubscribesAnotherDuringRaise_ThisRaiseStillReachesIt()
    {
        var calls = new List<string>();
        var channel = EventManager.UIEvents.UI_Opened;
        Action second = () => calls.Add("second");
        // The first raise gives "first" and still "second", although the second listener was
        // removed while it ran. The next raise gives only "first", and its repeated removal
        // changes nothing.
        channel.Subscribe(() =>
        {
            calls.Add("first");
            channel.Unsubscribe(second);
        });
        channel.Subscribe(second);

        channel.Raise();
        channel.Raise();

        Assert.Equal(["first", "second", "first"], calls);
    }

    [Fact]
    public void Raise_ListenerThrowsInTheGame_LogsAndStillCallsTheRest()
    {
        // Switches to the way the game runs, where a listener's exception is logged and the loop
        // goes on. The next test leaves the flag as the test set-up has it and expects the
        // exception to come out of Raise.
        Runtime.ThrowOnBehaviourException = false;
        var reached = false;
        EventManager.HitEvents.OnPlayerHit.Subscribe(() => throw new InvalidOperationException("broken listener"));
        EventManager.HitEvents.OnPlayerHit.Subscribe(() => reached = true);
        using var log = Log.Capture();

        EventManager.HitEvents.OnPlayerHit.Raise();

        Assert.True(reached);
        // The log entry has to name both the channel and the exception's message, so that a broken
        // listener can be found from the log alone.
        Assert.Contains(log.Errors, e => e.Contains("HitEvents.OnPlayerHit", StringComparison.Ordinal) && e.Contains("broken listener", StringComparison.Ordinal));
    }

    [Fact]
    public void Raise_ListenerThrowsInTests_Propagates()
    {
        EventManager.HitEvents.OnPlayerHit.Subscribe(() => throw new InvalidOperationException("broken listener"));
        Assert.Throws<InvalidOperationException>(() => EventManager.HitEvents.OnPlayerHit.Raise());
    }

    /// <summary>
    /// Subscribes while enabled and unsubscribes when disabled. Both pass the same method of the
    /// same object, which makes equal delegates, so the removal finds what was added.
    /// </summary>
    private sealed class DeathListener : Behaviour
    {
        public List<RagdollAnimator> Deaths { get; } = new();

        protected override void OnEnable() => EventManager.HitEvents.CharacterDeath.Subscribe(OnDeath);

        protected override void OnDisable() => EventManager.HitEvents.CharacterDeath.Unsubscribe(OnDeath);

        private void OnDeath(RagdollAnimator ragdoll) => Deaths.Add(ragdoll);
    }

    [Fact]
    public void Reactivate_ListenerBehaviour_SubscribedExactlyOnce()
    {
        var listener = Spawn<DeathListener>();
        var ragdoll = new Payloads().Ragdoll;
        // Each pass switches the listener off and on twice, once through its scene object and once
        // through Enabled, with a raise while it is inactive. The single death expected at the end
        // comes from the raise after the loop: a subscription kept while inactive or added twice
        // would record more.
        for (var i = 0; i < 3; i++)
        {
            listener.SceneObject.SetActive(false);
            EventManager.HitEvents.CharacterDeath.Raise(ragdoll);
            listener.SceneObject.SetActive(true);
            listener.Enabled = false;
            listener.Enabled = true;
        }
        Tick();

        EventManager.HitEvents.CharacterDeath.Raise(ragdoll);

        Assert.Equal([ragdoll], listener.Deaths);
        Assert.Equal(1, EventManager.HitEvents.CharacterDeath.ListenerCount);
    }

    [Fact]
    public void Destroy_ListenerBehaviour_LeavesNoListenerBehind()
    {
        var listener = Spawn<DeathListener>();
        Tick();
        // Destroying the object has to run OnDisable too, for that is the only place where the
        // listener unsubscribes.
        listener.SceneObject.Destroy();
        Tick();

        EventManager.HitEvents.CharacterDeath.Raise(new Payloads().Ragdoll);

        Assert.Empty(listener.Deaths);
        Assert.Equal(0, EventManager.HitEvents.CharacterDeath.ListenerCount);
    }
}

/*
 * Tests the stretchy rope that the weapons share: how deploy, drag and retract change the stick's
 * length, the gun's pose, the idle objects and the sounds. Build makes a bare rig and runs one
 * frame so that the rope has started; the tests then call the rope directly and tick time to let
 * its tweens run. The rope's kind is kept in a static field, so ropes started later overwrite it
 * for the earlier ones.
 */
using System.Numerics;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;
using Knockabout.Game.Events;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Weapons;

[Collection(GameStateCollection.Name)]
public sealed class StretchyStickTests : GameTestBase
{
    private const float Width = 0.5f;
    private static readonly Vector3 s_gunRest = new(0.2f, -0.3f, 0.5f);

    private readonly RecordingAudioBackend _audio = new();
    private SoundManager _sound = null!;

    /// <summary>
    /// The recording backend goes in before the sound manager is spawned, so what the manager plays
    /// ends up in the recorded list.
    /// </summary>
    public StretchyStickTests()
    {
        Runtime.GetSystem<AudioSystem>().Backend = _audio;
        _sound = Spawn<SoundManager>();
    }

    private sealed record Rope(StretchyStick Stick, Transform Gun, SceneObject StickObject, SceneObject Idle);

    /// <summary>
    /// The rig stays inactive until the rope's data is assigned, and the Tick after activation lets
    /// the component start with it. The gun's pose at that moment is the rest pose that the retract
    /// tests expect back.
    /// </summary>
    private Rope Build(RopeType type = RopeType.Candy, ClipType hit = ClipType.CandyRope, ClipType loop = ClipType.ElectricLoop)
    {
        var rig = new SceneObject("Rig");
        rig.SetActive(false);
        var gun = new SceneObject("Gun", rig.Transform);
        gun.Transform.LocalPosition = s_gunRest;
        // Turned half round, because the gun's forward points back from the rope's end while the
        // stick stretches out the other way.
        gun.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var stick = new SceneObject("Stick", gun.Transform);
        stick.SetActive(false);
        var idle = new SceneObject("Idle", gun.Transform);
        var rope = rig.AddComponent<StretchyStick>();
        rope.ropeData = new RopeData
        {
            ropeType = type,
            ropeWeapon = gun.Transform,
            ropeStick = stick.Transform,
            stickStretchPoint = gun.Transform,
            stickWidth = Width,
            idleObjects = [idle],
            weaponHitSound = hit,
            weaponLoopSound = loop,
        };
        rig.SetActive(true);
        Tick();
        return new Rope(rope, gun.Transform, stick, idle);
    }

    [Fact]
    public void DeployStick_ThreeUnitsAway_StretchesFromTwoToOneAndAHalfInAFewFrames()
    {
        var r = Build();
        var end = r.Gun.Position + new Vector3(0, 0, 3);

        r.Stick.DeployStick(end);

        // The Z scale starts at 2 within the call itself and then tweens to half the distance: 3
        // units give 1.5. X and Y stay at the stick's width.
        Assert.Equal(new Vector3(Width, Width, 2f), r.StickObject.Transform.LocalScale);
        Assert.True(r.StickObject.ActiveSelf);
        Assert.False(r.Idle.ActiveSelf);
        // The gun's forward points from the end back to the gun.
        Assert.True(Vector3.Dot(r.Gun.Forward, -Vector3.UnitZ) > 0.999f);
        TickSeconds(StretchyStick.DeployTweenSeconds);
        Assert.Equal(1.5f, r.StickObject.Transform.LocalScale.Z, 3);
        Assert.Equal(Width, r.StickObject.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void RetractStick_Zero_HidesAtOnceThenGunReturnsToRest()
    {
        var r = Build();
        r.Stick.DeployStick(r.Gun.Position + new Vector3(2, 1, 3));
        Tick(5);
        // The world rotation of the rest pose, built from the parent's rotation and the gun's
        // local half turn.
        var rest = Quaternion.Normalize(r.Gun.Parent!.Rotation * MathUtil.FromEulerDegrees(0, 180, 0));
        // Makes sure the deploy really turned the gun; otherwise the check on its return would
        // pass without proving anything.
        Assert.True(MathUtil.Angle(r.Gun.Rotation, rest) > 10f);

        r.Stick.RetractStick(0f);
        Assert.False(r.StickObject.ActiveSelf);
        Assert.True(r.Idle.ActiveSelf);
        // Position and rotation return at different speeds: the position is checked after 0.1
        // seconds, the rotation only after 0.2.
        TickSeconds(0.1f);
        Assert.True(Vector3.Distance(r.Gun.LocalPosition, s_gunRest) < 1e-4f);
        TickSeconds(0.1f);
        Assert.True(MathUtil.Angle(r.Gun.Rotation, rest) < 0.5f);
        Assert.False(r.Stick.IsDeployed);
    }

    /// <summary>
    /// The stick is hidden after delay / 1.2. A delay of 0.6 gives 0.5 seconds, between the checks
    /// at 0.45 and 0.55; a delay of 0.1 gives about 0.083, between 0.05 and 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.45f, 0.55f)]
    [InlineData(0.1f, 0.05f, 0.1f)]
    public void RetractStick_Delayed_StickStaysOutForDelayOver1Point2(float delay, float stillOut, float gone)
    {
        var r = Build();
        r.Stick.DeployStick(r.Gun.Position + new Vector3(0, 0, 3));

        r.Stick.RetractStick(delay);

        Assert.True(r.StickObject.ActiveSelf); // the float 0.1 is above the double 0.1: not hidden in the call
        TickSeconds(stillOut);
        Assert.True(r.StickObject.ActiveSelf);
        TickSeconds(gone - stillOut);
        Assert.False(r.StickObject.ActiveSelf);
        Assert.True(r.Idle.ActiveSelf);
    }

    [Fact]
    public void UpdateEndPoint_BeforeDeployAndAfterRetraction_ChangesNothing()
    {
        var r = Build();
        var rotation = r.Gun.Rotation;
        r.Stick.UpdateEndPoint(new Vector3(5, 5, 5));
        Assert.Equal(rotation, r.Gun.Rotation);

        r.Stick.DeployStick(r.Gun.Position + new Vector3(0, 0, 3));
        r.Stick.RetractStick(0f);
        // Lets the return to rest finish before scale and rotation are read, so that any later
        // change could come only from UpdateEndPoint.
        TickSeconds(0.5f);
        var scale = r.StickObject.Transform.LocalScale;
        rotation = r.Gun.Rotation;
        r.Stick.UpdateEndPoint(new Vector3(5, 5, 5));
        Assert.Equal(scale, r.StickObject.Transform.LocalScale);
        Assert.Equal(rotation, r.Gun.Rotation);
    }

    [Fact]
    public void UpdateEndPoint_WhileOut_SetsLengthAtOnce()
    {
        var r = Build();
        r.Stick.DeployStick(r.Gun.Position + new Vector3(0, 0, 3));
        // Called while the deploy tween is still under way. The distance of 8 gives a scale of 4
        // at once, and a tween left running would pull it back towards 1.5.
        r.Stick.UpdateEndPoint(r.Gun.Position + new Vector3(0, 0, 8));
        Assert.Equal(new Vector3(Width, Width, 4f), r.StickObject.Transform.LocalScale);
        TickSeconds(0.3f); // the deploy's tween no longer fights it
        Assert.Equal(4f, r.StickObject.Transform.LocalScale.Z, 4);
    }

    [Fact]
    public void Electric_DeployPlaysHitAndLoop_RetractStopsTheLoop()
    {
        var r = Build(RopeType.Electric, ClipType.ElectricHit, ClipType.ElectricLoop);

        r.Stick.DeployStick(r.Gun.Position + new Vector3(0, 0, 3));
        Tick();
        // The order matters here: the hit sound is played first, then the loop on the weapon
        // channel, which is the one that retracting has to stop.
        Assert.Equal(["ElectricHit", "ElectricLoop"], _audio.PlayedClipNames);
        Assert.True(_sound.weaponAudioSource!.IsPlaying);

        r.Stick.RetractStick(0f);
        Tick();
        Assert.False(_sound.weaponAudioSource.IsPlaying);
    }

    /// <summary>
    /// The nullable flag carries three outcomes: true for a one-shot, false for a sound on the
    /// weapon channel, and null for a rope that plays nothing on deploy.
    /// </summary>
    [Theory]
    [InlineData(RopeType.Candy, true)]
    [InlineData(RopeType.SpiderWeb, false)]
    [InlineData(RopeType.Plunger, null)]
    public void PlaySound_ByKind_OneShotOrWeaponChannel(RopeType type, bool? oneShot)
    {
        var r = Build(type, ClipType.RopeStretch);
        r.Stick.DeployStick(r.Gun.Position + new Vector3(0, 0, 3));
        Tick();
        if (oneShot is null)
            Assert.Empty(_audio.Played);
        else
            Assert.Equal(oneShot.Value, Assert.Single(_audio.Played).OneShot);
    }

    [Fact]
    public void Start_TwoRopes_SharedKindIsTheLastStartedAndInitIsRaisedForEach()
    {
        var kinds = new List<RopeType>();
        // Subscribed before the first Build, since Init is raised while a rope starts and would
        // otherwise be missed.
        EventManager.HitEnablerEvents.Init.Subscribe(kinds.Add);
        Build(RopeType.SpiderWeb);
        Build(RopeType.Electric);
        Assert.Equal(RopeType.Electric, StretchyStick.currentRope);
        Assert.Equal([RopeType.SpiderWeb, RopeType.Electric], kinds);
    }

    [Fact]
    public void Deactivated_WhileOut_ComesBackWithTheRopeInAndTheHumStopped()
    {
        var r = Build(RopeType.Electric, ClipType.ElectricHit, ClipType.ElectricLoop);
        r.Stick.DeployStick(r.Gun.Position + new Vector3(1, 0, 3));
        // A delay of 0.6 would hide the stick after 0.5 seconds, so one frame later the rope is
        // still out and the retraction pending when the rig is switched off.
        r.Stick.RetractStick(0.6f);
        Tick();

        r.Stick.SceneObject.SetActive(false);
        TickSeconds(1f);
        r.Stick.SceneObject.SetActive(true);
        Tick();

        Assert.False(r.StickObject.ActiveSelf);
        Assert.True(r.Idle.ActiveSelf);
        Assert.False(r.Stick.IsDeployed);
        // Compared without a tolerance: coming back puts the gun exactly at rest instead of
        // leaving it part way through a tween.
        Assert.Equal(s_gunRest, r.Gun.LocalPosition);
        Assert.False(_sound.weaponAudioSource!.IsPlaying);
    }
}

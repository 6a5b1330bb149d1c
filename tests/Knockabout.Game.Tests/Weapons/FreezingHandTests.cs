/*
 * Plays the freezing hand in a built level, driving it by a scripted finger and reading back
 * character state, traced channel names and recorded one-shot sounds. The constructor chooses the
 * weapon and installs the recorders; StartLevel then builds the scene, and it has to run before
 * Hand, Character or a screen point is used. From there a test alternates finger calls with ticked
 * frames, because a press, move or release takes effect only when a frame runs. The cases separate
 * a fresh press from a sweep with the finger still down, since both can shatter a character that
 * is already frozen.
 */
using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Effects;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Props;
using Knockabout.Game.Weapons;
using static Knockabout.Game.Tests.GameFixtures;
using static Knockabout.Game.Tests.Weapons.WeaponFixtures;

namespace Knockabout.Game.Tests.Weapons;

/// <summary>The freezing hand played with a scripted finger over a one-stage level.</summary>
[Collection(GameStateCollection.Name)]
public sealed class FreezingHandTests : GameTestBase
{
    private readonly TraceRecorder _trace = new();
    private readonly ManualPointer _finger = new();
    private readonly RecordingSounds _sounds;

    /// <summary>
    /// The equipped weapon is stored before any scene exists, so the level that StartLevel builds
    /// later comes up with the freezing hand.
    /// </summary>
    public FreezingHandTests()
    {
        Runtime.Trace = _trace;
        Runtime.Input.Source = _finger;
        EffectsManager.RegisterTemplates(Runtime.Templates);
        Spawn<EffectsManager>();
        _sounds = Spawn<RecordingSounds>();
        Store.SetString(Constants.EQUIPPED_WEAPON_KEY, nameof(WeaponType.FreezingHand));
    }

    /// <summary>
    /// The character template and the level are registered before BuildScene asks for them by name.
    /// The half second ticked at the end lets camera and characters take their places, because the
    /// tests turn world positions into screen points right afterwards.
    /// </summary>
    private GameplayScene StartLevel(int characters = 1)
    {
        RegisterRagdollCharacter(Runtime);
        RegisterLevel(Runtime, nameof(LevelName.BusStop), OneStageLevel(characters));
        BuildFloor();
        var scene = BuildScene(LevelName.BusStop);
        TickSeconds(0.5f);
        return scene;
    }

    /// <summary>
    /// Searches the runtime on each access and finds nothing until StartLevel has built the scene.
    /// </summary>
    private FreezingHand Hand => Runtime.FindFirst<FreezingHand>()!;

    private static CharacterStates Character(GameplayScene scene, int i) => scene.GameManager.currentLvl!.stages[0].characterStates[i];

    /// <summary>
    /// Drops the depth of the projected point, since the finger needs only X and Y. Needs a main
    /// camera, so it works only after StartLevel.
    /// </summary>
    private static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A point on the floor between the rig and the characters.</summary>
    private static Vector2 Ground => ScreenOf(new Vector3(0.5f, 0f, 2.2f));

    /// <summary>
    /// Counts exact name matches over the whole trace so far, so a later assertion includes what
    /// earlier steps of the same test raised.
    /// </summary>
    private int Count(string channel) => _trace.ChannelNames.Count(n => n == channel);

    private int OneShots(ClipType clip) => _sounds.OneShots.Count(s => s.Type == clip);

    /// <summary>
    /// Moves the finger without pressing or lifting it. After a Press this is a sweep, which is how
    /// a test changes target within one touch.
    /// </summary>
    private void Hold(Vector2 at, int frames)
    {
        _finger.Move(at);
        Tick(frames);
    }

    [Fact]
    public void HoldThenPressAgain_FreezesOnceWhileHeld_AndTheNewPressShattersDeathBeforeCut()
    {
        var scene = StartLevel();
        var victim = Character(scene, 0);
        var chest = BonePoint(0, BoneId.Chest);

        // Thirty frames on one target must give one freeze event and one ice sound. A weapon that
        // acted again on an unchanged target would shatter the victim here, which the zero death
        // count rules out.
        _finger.Press(chest);
        Tick(30);
        Assert.Equal(CharacterState.Frozen, victim.currentState);
        Assert.Same(victim, Hand.currentObject);
        Assert.Equal(1, Count("HitEvents.CharacterFreeze"));
        // Picks out the LookAt entries whose second payload value is 1, so entries with another
        // value there would not disturb the count.
        Assert.Single(_trace.Channels, c => c.Channel == "HitEvents.LookAt" && Equals(c.Payload[1], 1f));
        Assert.Equal(1, OneShots(ClipType.Ice_hit));
        Assert.Equal(0, Count("HitEvents.CharacterDeath"));
        Assert.True(Hand.laser!.core!.IsVisible);
        Assert.True(Hand.freezingParticle!.ActiveSelf);

        _finger.Release();
        Tick();
        Assert.Null(Hand.currentObject);
        Assert.False(Hand.laser.core.IsVisible);
        Assert.False(Hand.freezingParticle.ActiveSelf);
        Assert.Equal(CharacterState.Frozen, victim.currentState);

        // A frozen character still counts as living for BonePoint, so index 0 finds the same
        // victim again.
        _finger.Press(BonePoint(0, BoneId.Chest));
        Tick();
        Assert.Equal(CharacterState.Dead, victim.currentState);
        Assert.Equal(0, victim.health);
        // Filtering keeps the order of the trace, so this one comparison checks that death comes
        // before cut and that each was raised exactly once.
        Assert.Equal(["HitEvents.CharacterDeath", "HitEvents.CharacterCut"],
            _trace.ChannelNames.Where(n => n is "HitEvents.CharacterDeath" or "HitEvents.CharacterCut"));
        Assert.Equal(1, OneShots(ClipType.Ice_break));
    }

    [Fact]
    public void Sweep_FromFrozenToTheGroundAndBack_ShattersWithoutLifting()
    {
        var scene = StartLevel();
        var victim = Character(scene, 0);
        var chest = BonePoint(0, BoneId.Chest);

        // The finger stays down for the whole test. Passing over the ground clears the current
        // object, so coming back to the chest counts as a new target and shatters the victim in a
        // single frame; ten more frames there must not cut it again.
        _finger.Press(chest);
        Tick(10);
        Assert.Equal(CharacterState.Frozen, victim.currentState);
        Hold(Ground, 5);
        Assert.Null(Hand.currentObject);
        Assert.Equal(CharacterState.Frozen, victim.currentState);

        Hold(chest, 1);
        Assert.Equal(CharacterState.Dead, victim.currentState);
        Assert.Same(victim, Hand.currentObject);
        Hold(chest, 10);
        Assert.Equal(1, Count("HitEvents.CharacterCut"));
    }

    [Fact]
    public void Sweep_StraightOntoAnotherFrozenCharacter_ShattersItAtOnce_ButADeadOneChangesNothing()
    {
        // Three characters stand one unit apart at X = -1, 0 and 1, so the straight line from left
        // to right passes over the middle one's place as well. Hold jumps there in one move, which
        // keeps the middle one untouched.
        var scene = StartLevel(3);
        var (left, middle, right) = (Character(scene, 0), Character(scene, 1), Character(scene, 2));
        // Taken while all three live: the script targets count only the living.
        var (toLeft, toMiddle, toRight) = (BonePoint(0, BoneId.Chest), BonePoint(1, BoneId.Chest), BonePoint(2, BoneId.Chest));
        // The middle one is frozen by a press of its own; the right one is already dead.
        _finger.Press(toMiddle);
        Tick(5);
        _finger.Release();
        Tick();
        // Health and state are written directly instead of being reached with the weapon, so this
        // death needs no freeze and the freeze count at the end stays easy to follow.
        right.health = 0;
        right.currentState = CharacterState.Dead;

        _finger.Press(toLeft);
        Tick(5);
        Assert.Equal(CharacterState.Frozen, left.currentState);
        // Across the dead one and back: the sweep stays on the left one, which does not shatter.
        Hold(toRight, 5);
        Assert.Same(left, Hand.currentObject);
        Hold(toLeft, 5);
        Assert.Equal(CharacterState.Frozen, left.currentState);

        Hold(toMiddle, 1);
        Assert.Equal(CharacterState.Dead, middle.currentState);
        Assert.Same(middle, Hand.currentObject);
        Assert.Equal(CharacterState.Frozen, left.currentState);
        // One freeze comes from the middle one's own press and one from the left one. Shattering
        // the middle one and crossing the dead one add none.
        Assert.Equal(2, Count("HitEvents.CharacterFreeze"));
    }

    [Fact]
    public void HoldOnAProp_ForOneSecond_PushesItFourTimesAwayFromTheHand()
    {
        StartLevel();
        // The crate has a collider for the finger to hit but no rigid body, so pushes do not move
        // it and the direction can be worked out after the hold.
        var prop = new SceneObject("Crate") { Tag = PropReactions.TagName };
        prop.Transform.Position = new Vector3(-1.5f, 0.4f, 3f);
        prop.AddComponent(new BoxCollider { Size = new Vector3(0.6f) });
        var pushes = prop.AddComponent<RecordingInteractable>();
        Tick();

        _finger.Press(ScreenOf(prop.Transform.Position));
        Tick(60);

        // Sixty frames give four pushes, so they are spaced out in time rather than sent on each
        // frame. The direction is the plain difference from hand to prop, not normalized, so its
        // length is checked too.
        Assert.Equal(4, pushes.Directions.Count);
        var expected = prop.Transform.Position - Hand.Transform.Position;
        Assert.All(pushes.Directions, d => Assert.True(Vector3.Distance(expected, d) < 0.05f, $"{d} vs {expected}"));
        Assert.Null(Hand.currentObject);
    }

    [Fact]
    public void LoopSound_StartsOncePerPress_AndStopsOnRelease()
    {
        StartLevel();
        var channel = SoundManager.Instance!.weaponAudioSource!;
        for (var press = 0; press < 2; press++)
        {
            _finger.Press(Ground);
            Tick();
            Assert.True(Hand.isLoopSoundPlaying);
            // The clip may be null, in which case nothing plays. Comparing IsPlaying with the
            // clip's presence covers both cases, while the unchanged clip shows that holding does
            // not swap the loop.
            var started = channel.Clip;
            Tick(20);
            Assert.Same(started, channel.Clip);
            Assert.Equal(started is not null, channel.IsPlaying);
            _finger.Release();
            Tick();
            Assert.False(Hand.isLoopSoundPlaying);
            Assert.False(channel.IsPlaying);
        }
    }

    [Fact]
    public void FrozenCharacter_KeepsItsStageUnclearedUntilItShatters()
    {
        var scene = StartLevel(2);
        var (a, b) = (Character(scene, 0), Character(scene, 1));
        // Both points are taken up front because BonePoint counts only the living, so indices
        // would shift once one of the two has died.
        var (toLeft, toMiddle) = (BonePoint(0, BoneId.Chest), BonePoint(1, BoneId.Chest));
        _finger.Press(toLeft);
        Tick(5);
        _finger.Release();
        Tick();
        _finger.Press(toMiddle);
        Tick(5);
        _finger.Release();
        Tick();
        // The second one shatters; the first stays ice and keeps the stage.
        _finger.Press(toMiddle);
        Tick();
        _finger.Release();
        // Two seconds give the stage time to move on if a frozen character were wrongly taken as
        // cleared. Shattering the last one then raises the move within a single frame.
        TickSeconds(2f);
        Assert.Equal(CharacterState.Dead, b.currentState);
        Assert.Equal(CharacterState.Frozen, a.currentState);
        Assert.Equal(0, Count("Movement.MoveToNextStage"));
        Assert.Equal(0, scene.GameManager.currentLvl!.currentStageNum);

        _finger.Press(toLeft);
        Tick();
        Assert.Equal(1, Count("Movement.MoveToNextStage"));
    }
}

/*
 * Plays the whip with a scripted finger and checks what a lash catches, when it throws it and when
 * it comes back. The constructor plugs a trace recorder, the finger and a recording audio backend
 * into the runtime and equips the whip; StartLevel then builds a one-stage level around it. A
 * press only starts the lash, which lands some frames later, so tests press, tick and then wait in
 * TickUntilTheLashLands, whose list of raised channels shows what happened in the landing frame.
 * At one health the lash catches the body and throws it, while at two it only takes a point of
 * health.
 */
using System.Numerics;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Effects;
using Knockabout.Game.Events;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Weapons;
using static Knockabout.Game.Tests.GameFixtures;
using static Knockabout.Game.Tests.Weapons.WeaponFixtures;

namespace Knockabout.Game.Tests.Weapons;

[Collection(GameStateCollection.Name)]
public sealed class WhipControllerTests : GameTestBase
{
    private readonly TraceRecorder _trace = new();
    private readonly ManualPointer _finger = new();
    private readonly RecordingAudioBackend _audio = new();

    /// <summary>
    /// The equipped weapon is stored here because the scene picks its weapon when it starts; set
    /// after StartLevel, it would come too late.
    /// </summary>
    public WhipControllerTests()
    {
        Runtime.Trace = _trace;
        Runtime.Input.Source = _finger;
        Runtime.GetSystem<AudioSystem>().Backend = _audio;
        EffectsManager.RegisterTemplates(Runtime.Templates);
        Spawn<EffectsManager>();
        Spawn<SoundManager>();
        Store.SetString(Constants.EQUIPPED_WEAPON_KEY, nameof(WeaponType.Whip));
    }

    /// <summary>
    /// With the default health of 1 the first lash is already the last hit; pass 2 to test a hit
    /// that is survived. The half second of ticks lets the level spawn, and the rope check stops
    /// the test early if another weapon came up.
    /// </summary>
    private GameplayScene StartLevel(int health = 1)
    {
        RegisterRagdollCharacter(Runtime);
        RegisterLevel(Runtime, nameof(LevelName.BusStop), OneStageLevel(1, health));
        BuildFloor();
        var scene = BuildScene(LevelName.BusStop);
        TickSeconds(0.5f);
        Assert.Equal(RopeType.Whip, Whip.stretchyStick!.ropeData.ropeType);
        return scene;
    }

    /// <summary>
    /// Looked up anew on each use, so it can only be used after the scene is built.
    /// </summary>
    private WhipController Whip => Runtime.FindFirst<WhipController>()!;

    private static CharacterStates Character(GameplayScene scene) => scene.GameManager.currentLvl!.stages[0].characterStates[0];

    /// <summary>Ticks until the lash lands (its first rope deploy), returning the channels raised in that frame.</summary>
    private List<string> TickUntilTheLashLands()
    {
        for (var i = 0; i < 60; i++)
        {
            // Remembers how many channels were traced before the tick, so that the returned list
            // holds that one frame's raises in order.
            var before = _trace.Channels.Count;
            Tick();
            var raised = _trace.ChannelNames.Skip(before).ToList();
            // Either sign ends the wait: the rope still out after the tick, or the hit mesh
            // activated during it, which also covers a lash that is no longer deployed when the
            // frame ends.
            if (Whip.stretchyStick!.IsDeployed || raised.Contains("HitEnablerEvents.ActivateHitMesh"))
                return raised;
        }
        Assert.Fail("the lash never landed");
        return [];
    }

    /// <summary>
    /// With the finger already up when the lash lands, the catch and the throw both fall in the
    /// landing frame, and the whip is idle again by its end.
    /// </summary>
    [Fact]
    public void QuickTap_LastHitPoint_GrabsAndThrowsInTheOneButtonDown()
    {
        var scene = StartLevel();
        var victim = Character(scene);

        _finger.Press(BonePoint(0, BoneId.Chest));
        Tick();
        Assert.Equal(WhipController.HitState, Whip.whipAnimator!.GetCurrentStateName());
        Assert.False(Whip.stretchyStick!.IsDeployed);
        _finger.Release();
        Tick();
        // Lifted before the lash landed: nothing caught yet, nothing thrown.
        Assert.False(Whip._isKeyDown);
        Assert.DoesNotContain("HitEvents.CharacterDragged", _trace.ChannelNames);

        var landing = TickUntilTheLashLands();
        var dragged = landing.IndexOf("HitEvents.CharacterDragged");
        var force = landing.IndexOf("ForceEvents.ApplyForce");
        // IndexOf gives -1 for a missing channel, so this one condition demands that both were
        // raised and that the drag came before the force.
        Assert.True(dragged >= 0 && force > dragged, string.Join(", ", landing));
        Assert.Null(Whip.dragging);
        Assert.Equal(WhipController.IdleState, Whip.whipAnimator.GetCurrentStateName());
        Assert.Equal(CharacterState.Dead, victim.currentState);
    }

    [Fact]
    public void Hold_LastHitPoint_CaughtWhenTheLashLandsAndThrownOnRelease()
    {
        var scene = StartLevel();
        _finger.Press(BonePoint(0, BoneId.Chest));
        Tick();
        var landing = TickUntilTheLashLands();
        Assert.Contains("HitEvents.CharacterDragged", landing);
        Assert.DoesNotContain("ForceEvents.ApplyForce", landing);
        Assert.NotNull(Whip.draggingIndicator);

        // Ten more held frames must not drop the body: only lifting the finger throws it.
        Tick(10);
        Assert.NotNull(Whip.dragging);
        var before = _trace.Channels.Count;
        _finger.Release();
        Tick();
        var released = _trace.ChannelNames.Skip(before).ToList();
        // Keeps just these two channels and takes the first two raises, so the force has to come
        // before the hit is counted. Later raises of either one are not checked.
        Assert.Equal(["ForceEvents.ApplyForce", "HitEvents.OnCharacterHit"], released.Where(n => n is "ForceEvents.ApplyForce" or "HitEvents.OnCharacterHit").Take(2));
        Assert.Equal(2, released.Count(n => n == "HitEnablerEvents.DeactivateHitMesh"));
        Assert.Equal(CharacterState.Dead, Character(scene).currentState);
    }

    /// <summary>Held and swiped up fast, the body leaves the whip no faster than its release speed: the push throws it.</summary>
    [Fact]
    public void Hold_SwipeAndRelease_TheBodyKeepsAtMostItsReleaseSpeedOfTheDrag()
    {
        var scene = StartLevel();
        var ragdoll = Character(scene).GetComponent<RagdollAnimator>()!;
        var from = BonePoint(0, BoneId.Chest);
        _finger.Press(from);
        Tick();
        TickUntilTheLashLands();
        // Swipes 150 units further each frame, 600 in four frames. Screen Y grows downwards, so
        // subtracting moves the finger up.
        for (var i = 1; i <= 4; i++)
        {
            _finger.Move(from - new Vector2(0f, 150f * i));
            Tick();
        }
        float? leaving = null;
        // Runs inside the ApplyForce raise and takes the speed of the body's centre of mass: the
        // bones' velocities weighted by mass, divided by the total mass. Were the event not
        // raised, leaving would stay null and fail the check below.
        void OnThrow(BoneHandle bone, Transform pusher)
            => leaving = (ragdoll.RigidBodies.Aggregate(Vector3.Zero, (sum, b) => sum + b.Velocity * b.Mass) / ragdoll.RigidBodies.Sum(b => b.Mass)).Length();
        EventManager.ForceEvents.ApplyForce.Subscribe(OnThrow);
        _finger.Release();
        Tick();
        // The event is static, so the handler would outlive this test if it stayed subscribed.
        EventManager.ForceEvents.ApplyForce.Unsubscribe(OnThrow);

        Assert.NotNull(leaving);
        Assert.True(leaving <= Whip.MaxReleaseSpeed + 1e-3f, $"let go at {leaving} m/s");
    }

    /// <summary>
    /// A hit that leaves health is no catch: it costs one point, drags nothing and plays the whip's
    /// own clip without Hit3.
    /// </summary>
    [Fact]
    public void Lash_TwoHealth_OneHitWithoutHit3AndTheLashComesBackWhileHeld()
    {
        var scene = StartLevel(health: 2);
        var victim = Character(scene);

        _finger.Press(BonePoint(0, BoneId.Chest));
        Tick();
        var landing = TickUntilTheLashLands();
        Assert.Contains("HitEvents.OnCharacterHit", landing);
        Assert.Equal(1, victim.health);
        Assert.Null(Whip.dragging);
        Assert.Contains(nameof(ClipType.WhipWeapon), _audio.PlayedClipNames);
        Assert.DoesNotContain(nameof(ClipType.Hit3), _audio.PlayedClipNames);
        Assert.Equal(WhipController.IdleState, Whip.whipAnimator!.GetCurrentStateName());

        // Still held: the lash is back all the same after 0.6 s.
        TickSeconds(0.65f);
        Assert.False(Whip.stretchyStick!.IsDeployed);
        // Health is still 1, so keeping the finger down does not strike a second time.
        Assert.Equal(1, victim.health);
    }

    [Fact]
    public void QuickTap_PickableProp_GrabbedAndThrownAtOnceAndTheLashComesBack()
    {
        StartLevel();
        var prop = BuildPickableCan();
        Tick();
        var screen = ScreenPointOf(prop);

        _finger.Press(screen);
        Tick();
        _finger.Release();
        Tick();
        // The prop has no body of its own until the lash lands on it, which is why the body is
        // fetched only after the wait.
        Assert.Null(prop.GetComponent<RigidBody>());
        TickUntilTheLashLands();

        var body = prop.GetComponent<RigidBody>()!;
        Assert.Null(Whip.draggingProp);
        Assert.True(body.Velocity.Length() > 0.5f, $"{body.Velocity}");
        // Away from the whip, whatever the prop's place in the world.
        Assert.True(Vector3.Dot(body.Velocity, prop.Transform.Position - Whip.Tip.Position) > 0f);
        TickSeconds(0.6f);
        Assert.False(Whip.stretchyStick!.IsDeployed);
    }

    [Fact]
    public void Hold_PickableProp_DraggedWithTheFinger()
    {
        StartLevel();
        var prop = BuildPickableCan();
        Tick();
        var screen = ScreenPointOf(prop);

        _finger.Press(screen);
        Tick();
        TickUntilTheLashLands();
        var body = prop.GetComponent<RigidBody>()!;
        Assert.Same(body, Whip.draggingProp);
        // Moves the finger up 20 units a frame, from the press point at i = 0 to 180 above it at i
        // = 9. The prop has to follow with the rope still out.
        for (var i = 0; i < 10; i++)
        {
            _finger.Move(new Vector2(screen.X, screen.Y - 20 * i));
            Tick();
        }
        Assert.True(body.Position.Y > 1.5f, $"{body.Position}");
        Assert.True(Whip.stretchyStick!.IsDeployed);
        _finger.Release();
        Tick();
        Assert.Null(Whip.draggingProp);
    }

    /// <summary>
    /// Calls PropRelease directly, without a level or a lash. The prop stands (0.5, 0, 2) from the
    /// whip in both cases, so the velocity must be (1, 0, 4) divided by its mass. The second case,
    /// far from the world's origin, fails if the prop's world position is used in place of its
    /// offset.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(400f, -300f)]
    public void PropRelease_Body_FlungTwiceTheWayFromTheWhipWhereverTheLevelLies(float x, float z)
    {
        var whipObject = new SceneObject("Whip");
        whipObject.Transform.Position = new Vector3(x, 1.6f, z);
        new SceneObject("Tip", whipObject.Transform);
        var whip = whipObject.AddComponent<WhipController>();
        var prop = new SceneObject("Can");
        prop.Transform.Position = new Vector3(x + 0.5f, 1.6f, z + 2f);
        prop.AddComponent(new BoxCollider { Size = new Vector3(0.3f) });
        var body = prop.AddComponent<RigidBody>();
        // Gravity would add a downward speed during the tick and spoil the exact comparison.
        body.UseGravity = false;
        Tick();
        whip.draggingProp = body;

        whip.PropRelease();

        Assert.Equal(2f * new Vector3(0.5f, 0f, 2f) / body.Mass, body.Velocity, new Vector3Near(1e-3f));
    }

    [Fact]
    public void PressOverUI_PlaysNoLash()
    {
        var scene = StartLevel();
        var panel = SceneObject.CreateUI("Blocker", scene.Canvas.Transform);
        panel.AddComponent<Image>();
        // Anchored and pivoted at zero with a size of 1080 by 1920, the panel covers the whole
        // canvas, so the press at the character's chest lands on UI first.
        var rect = panel.RectTransform!;
        rect.SetAnchors(Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.SetSize(1080, 1920);
        Tick();

        _finger.Press(BonePoint(0, BoneId.Chest));
        TickSeconds(0.5f);
        Assert.Equal(WhipController.IdleState, Whip.whipAnimator!.GetCurrentStateName());
        Assert.False(Whip._isKeyDown);
        Assert.False(Whip.stretchyStick!.IsDeployed);
        Assert.DoesNotContain("HitEvents.CharacterDragged", _trace.ChannelNames);
    }
}

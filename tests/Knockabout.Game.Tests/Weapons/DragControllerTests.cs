/*
 * Plays the grabbing hand with a scripted finger on a one-stage level and checks presses, drags
 * and releases on characters, props, the floor and UI. StartLevel builds the level and lets it
 * settle; a test then presses at a screen point, calls Tick so the hand reads the input, moves the
 * finger step by step, and releases. Outcomes are read from the hand's fields, the physics bodies
 * and the channel names recorded in the trace. Each finger change needs a Tick before its effect
 * is checked, and events are counted from a mark taken just before the step under test.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Input;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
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
public sealed class DragControllerTests : GameTestBase
{
    private readonly TraceRecorder _trace = new();
    private readonly ManualPointer _finger = new();
    /// <summary>
    /// Filled by StartLevel, for tests that ignore its return value and need the scene only later.
    /// </summary>
    private GameplayScene? _scene;

    /// <summary>
    /// Runs before each test. The trace and the finger are installed before any level is built, so
    /// the hand reads this finger from its first frame and raises made during the build are
    /// recorded too.
    /// </summary>
    public DragControllerTests()
    {
        Runtime.Trace = _trace;
        Runtime.Input.Source = _finger;
        EffectsManager.RegisterTemplates(Runtime.Templates);
        Spawn<EffectsManager>();
    }

    /// <summary>
    /// Health defaults to 1, the case where a press grabs at once and the release kills. With more
    /// health a press only takes one point. The character and the level are registered before
    /// BuildScene, which builds the level by name.
    /// </summary>
    private GameplayScene StartLevel(int characters = 1, int health = 1)
    {
        RegisterRagdollCharacter(Runtime);
        RegisterLevel(Runtime, nameof(LevelName.BusStop), OneStageLevel(characters, health));
        BuildFloor();
        var scene = BuildScene(LevelName.BusStop);
        _scene = scene;
        // Let the characters settle on their feet.
        TickSeconds(0.5f);
        return scene;
    }

    /// <summary>
    /// Searched on each read, so it is usable only after StartLevel has built the scene.
    /// </summary>
    private DragController_Mesh Hand => Runtime.FindFirst<DragController_Mesh>()!;

    private static CharacterStates Character(GameplayScene scene, int i) => scene.GameManager.currentLvl!.stages[0].characterStates[i];

    [Fact]
    public void GrabDragRelease_LastHitPoint_ThrowsAwayAndKillsForTenCash()
    {
        var scene = StartLevel();
        var victim = Character(scene, 0);
        var ragdoll = victim.GetComponent<RagdollAnimator>()!;
        var cash = UserPrefs.totalCash;

        // The first touch lands on the character's hit box, which hands over the bone nearest to it.
        _finger.Press(BonePoint(0, BoneId.Chest));
        Tick();
        var grabbed = Hand.draggingIndicator!;
        Assert.Same(ragdoll, grabbed.Ragdoll);
        Assert.Same(grabbed.Body, Hand.dragging);
        // The press aims at the chest, but the hit box may hand over a neighbouring bone, so three
        // are accepted. The variable chest below holds whichever of them was grabbed.
        Assert.Contains(grabbed.BoneId, new[] { BoneId.Spine, BoneId.Chest, BoneId.Head });
        var chest = grabbed;
        Assert.True(ragdoll.IsFalling);
        Assert.True(Hand.stretchyStick!.IsDeployed);

        // Drag up the screen: the chest follows the finger and the rope's end stays on it.
        var start = chest.Body.Position;
        var point = BonePoint(0, BoneId.Chest);
        // Screen y grows downwards, so subtracting lifts the finger: 10 pixels a frame, from 0 at
        // the first step to 190 at the last.
        for (var i = 0; i < 20; i++)
        {
            _finger.Move(point - new Vector2(0, 10 * i));
            Tick();
        }
        Assert.True(chest.Body.Position.Y > start.Y + 0.8f, $"the chest rose only from {start} to {chest.Body.Position}");
        Assert.True(Vector3.Distance(Hand.stretchyStick.EndPoint, chest.Transform.Position) < 0.5f);

        var raisesBefore = _trace.Channels.Count;
        _finger.Release();
        Tick();
        var released = _trace.ChannelNames.Skip(raisesBefore).ToList();
        // The list is cut at the first ApplyForce and filtered to three names. Other events may
        // fall between them, but force, hit and death must each come once and in that order.
        var force = released.IndexOf("ForceEvents.ApplyForce");
        Assert.True(force >= 0, string.Join(", ", released));
        Assert.Equal(["ForceEvents.ApplyForce", "HitEvents.OnCharacterHit", "HitEvents.CharacterDeath"], released.Skip(force).Where(n => n is "ForceEvents.ApplyForce" or "HitEvents.OnCharacterHit" or "HitEvents.CharacterDeath"));
        Assert.Contains("CameraEvents.ShakeCamera", released);
        Assert.Equal(CharacterState.Dead, victim.currentState);
        Assert.Equal(cash + CharacterStates.KillReward, UserPrefs.totalCash);
        Assert.Null(Hand.dragging);

        // The body flies away from the rig and comes down again, whole.
        var rig = scene.Rig.Transform.Position;
        var before = Horizontal(chest.Body.Position - rig);
        var highest = float.MinValue;
        var landed = false;
        // Runs at most 360 frames, about 6 s. Landing counts only once the body has been above 2 m
        // and then drops below 1 m, so a body that never left the ground does not pass.
        for (var i = 0; i < 360 && !landed; i++)
        {
            Tick();
            highest = MathF.Max(highest, chest.Body.Position.Y);
            landed = highest > 2f && chest.Body.Position.Y < 1f;
        }
        Assert.True(Horizontal(chest.Body.Position - rig) > before + 2f, $"thrown only from {before} to {Horizontal(chest.Body.Position - rig)}");
        Assert.True(highest > 2f, $"the throw peaked at {highest}");
        Assert.True(landed, $"still in the air at {chest.Body.Position}");
        // A solver that blows up shows as NaN or infinity, possibly in a limb while the grabbed
        // bone still looks right.
        Assert.All(ragdoll.RigidBodies, b => Assert.True(MathUtil.IsFinite(b.Position)));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Drag_Sideways_HeldUpAndRightOfTheFingerAndFollowsItsWay(float way)
    {
        StartLevel();
        var camera = Camera.Main!;
        // Drops the depth, so the body can be compared with the finger in pixels.
        Vector2 OnScreen(Vector3 p)
        {
            var s = camera.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y);
        }
        var press = BonePoint(0, BoneId.Chest);
        _finger.Press(press);
        Tick();
        var body = Hand.dragging!;
        var grabbed = OnScreen(body.Position);

        // Held still, the body rises to its place beside the finger: above it and on the screen's right.
        Tick(20);
        var held = OnScreen(body.Position);
        Assert.True(held.X > grabbed.X + 100f, $"held at x {held.X}, grabbed at {grabbed.X}: not on the right");
        // A smaller y is higher on the screen, so being above means at least 100 pixels less.
        Assert.True(held.Y < grabbed.Y - 100f, $"held at y {held.Y}, grabbed at {grabbed.Y}: not above");

        // The finger goes sideways: the body goes the same way, about as far.
        for (var i = 1; i <= 15; i++)
        {
            _finger.Move(press + new Vector2(way * 20f * i, 0f));
            Tick();
        }
        // Gives the body time to catch up with the finger before its position is read.
        Tick(20);
        // The finger travels 15 × 20 = 300 pixels and the body must cover more than 200 of them.
        // Multiplying by way makes the result positive in both directions, so a body that went the
        // wrong way fails.
        var moved = OnScreen(body.Position).X - held.X;
        Assert.True(moved * way > 200f, $"the finger went {way * 300f} across, the body {moved}");
    }

    /// <summary>
    /// The first row is a fast drag of 40 pixels a frame; the second is a violent flick of 750
    /// pixels a frame that only a speed limit can hold back.
    /// </summary>
    [Theory]
    [InlineData(400f, 10)]
    [InlineData(1500f, 2)]
    public void Flick_SwipeUpAndRelease_ThrowIsStrongButBounded(float swipe, int frames)
    {
        StartLevel();
        var ragdoll = Character(_scene!, 0).GetComponent<RagdollAnimator>()!;
        var handler = Runtime.FindFirst<ForceHandler>()!;
        var from = BonePoint(0, BoneId.Chest);
        _finger.Press(from);
        Tick();
        for (var i = 1; i <= frames; i++)
        {
            _finger.Move(from - new Vector2(0, swipe * i / frames));
            Tick();
        }
        // Measured before the release, while the speed still comes from the drag alone; the
        // position taken next is the starting point for the rise and travel below.
        var carried = CentreOfMass(ragdoll, b => b.Velocity);
        var released = CentreOfMass(ragdoll, b => b.Position);
        _finger.Release();
        Tick();

        // The drag never pulls faster than its limit, however fast the finger went.
        Assert.True(carried.Length() <= Hand.MaxDragSpeed * 1.1f, $"carried {carried.Length()} m/s into the throw");
        // Upper bound for the throw: the fastest allowed drag plus the largest push, as if both
        // pointed the same way.
        var limit = Hand.MaxDragSpeed + handler.maxPushSpeed;
        var fastest = 0f;
        var highest = released.Y;
        var gravity = Physics.Gravity;
        for (var t = 0; t < 180; t++)
        {
            Tick();
            // In the first half second, before any landing: the speed the throw gave the body, gravity's share taken off.
            if (t < 30)
                fastest = MathF.Max(fastest, (CentreOfMass(ragdoll, b => b.Velocity) - gravity * ((t + 1) * FrameTime)).Length());
            highest = MathF.Max(highest, CentreOfMass(ragdoll, b => b.Position).Y);
        }
        // Both distances count from the centre of mass at release, so the height gained during the
        // drag is left out.
        var rise = highest - released.Y;
        var travel = Horizontal(CentreOfMass(ragdoll, b => b.Position) - released);
        Assert.True(fastest <= limit, $"thrown at {fastest} m/s");
        Assert.True(rise is > 2f and < 10f, $"rose {rise} m");
        Assert.True(travel > 3f, $"went only {travel} m");
    }

    /// <summary>
    /// However fast the finger swipes, the body leaves the hand no faster than its release speed,
    /// still the way it was dragged: the throw comes from the push.
    /// </summary>
    [Theory]
    [InlineData(400f, 10)]
    [InlineData(1500f, 2)]
    [InlineData(600f, 4)]
    public void Release_AfterASwipe_TheBodyKeepsAtMostItsReleaseSpeedOfTheDrag(float swipe, int frames)
    {
        StartLevel();
        var ragdoll = Character(_scene!, 0).GetComponent<RagdollAnimator>()!;
        var from = BonePoint(0, BoneId.Chest);
        _finger.Press(from);
        Tick();
        for (var i = 1; i <= frames; i++)
        {
            // Moves half as far right as up, so the direction check below has two axes to work
            // with. For 1500 pixels in 2 frames, the first step is 375 right and 750 up.
            _finger.Move(from + new Vector2(swipe * i / frames * 0.5f, -swipe * i / frames));
            Tick();
        }
        var before = CentreOfMass(ragdoll, b => b.Velocity);
        // Stays null if the hand never raises the throw, which the NotNull check then reports.
        Vector3? leaving = null;
        // Heard when the hand lets go, after the speed is set and before the push has moved anything.
        void OnThrow(BoneHandle bone, Transform pusher) => leaving = CentreOfMass(ragdoll, b => b.Velocity);
        EventManager.ForceEvents.ApplyForce.Subscribe(OnThrow);
        _finger.Release();
        Tick();
        // The channel is static and outlives this test, so the handler must be taken off or later
        // throws would still call it.
        EventManager.ForceEvents.ApplyForce.Unsubscribe(OnThrow);

        Assert.NotNull(leaving);
        // Checks the setup: the drag must be well above the release limit, or the next assertion
        // would hold without any slowing down.
        Assert.True(before.Length() > Hand.MaxReleaseSpeed * 1.5f, $"the swipe dragged the body at only {before.Length()} m/s");
        Assert.True(leaving.Value.Length() <= Hand.MaxReleaseSpeed + 1e-3f, $"let go at {leaving.Value.Length()} m/s");
        // Guards against meeting the limit by stopping or reversing the body; a positive dot
        // product means less than 90 degrees between the two directions.
        Assert.True(Vector3.Dot(leaving.Value, before) > 0f, "it still goes the way it was dragged");
    }

    /// <summary>
    /// Averages a value over all bodies by mass, with the function choosing position or velocity.
    /// Masses of 1 and 3 moving at 4 and 0 m/s give 4 / 4 = 1 m/s, so a flailing hand counts for
    /// little. The ragdoll needs at least one body with mass, as the sum is the divisor.
    /// </summary>
    private static Vector3 CentreOfMass(RagdollAnimator ragdoll, Func<RigidBody, Vector3> of)
        => ragdoll.RigidBodies.Aggregate(Vector3.Zero, (sum, b) => sum + of(b) * b.Mass) / ragdoll.RigidBodies.Sum(b => b.Mass);

    [Fact]
    public void Press_TwoHealth_DealsOneHitAndGrabsNothing_ThenSecondGrabKills()
    {
        // Starts with 3 health: the first press leaves 2, the second leaves 1, and only the third,
        // on the last point, grabs. The release after that one kills.
        var scene = StartLevel(health: 3);
        var victim = Character(scene, 0);

        _finger.Press(BonePoint(0, BoneId.Spine));
        Tick();
        Assert.Equal(2, victim.health);
        Assert.Null(Hand.dragging);
        Assert.True(Hand.stretchyStick!.IsDeployed);
        Assert.Contains("HitEvents.OnCharacterHit", _trace.ChannelNames);
        // Shows that this press was a plain hit: the rope reaches the character, but no drag
        // begins.
        Assert.DoesNotContain("HitEvents.CharacterDragged", _trace.ChannelNames);
        _finger.Release();
        Tick(30);

        _finger.Press(BonePoint(0, BoneId.Spine));
        Tick();
        Assert.Equal(1, victim.health);
        _finger.Release();
        Tick();
        Assert.Equal(CharacterState.Active, victim.currentState);

        _finger.Press(BonePoint(0, BoneId.Spine));
        Tick();
        Assert.NotNull(Hand.draggingIndicator);
        _finger.Release();
        Tick();
        Assert.Equal(CharacterState.Dead, victim.currentState);
    }

    [Fact]
    public void Release_ReleaseWithoutDrag_OnlyHidesHitMeshAndRetracts()
    {
        StartLevel();
        _finger.Press(new Vector2(540, 200)); // the sky
        Tick();
        Assert.False(Hand.stretchyStick!.IsDeployed);
        var before = _trace.Channels.Count;
        _finger.Release();
        Tick();
        // UI events are filtered out because they do not belong to the hand; what remains must be
        // this one event, with no force or hit.
        Assert.Equal(["HitEnablerEvents.DeactivateHitMesh"], _trace.ChannelNames.Skip(before).Where(n => !n.StartsWith("UIEvents", StringComparison.Ordinal)));
    }

    [Fact]
    public void Press_Ground_ShowsDustAndRetractsAfterDelay()
    {
        StartLevel();
        _finger.Press(new Vector2(540, 1850)); // the floor right in front of the rig
        Tick();
        var stick = Hand.stretchyStick!;
        Assert.True(stick.IsDeployed);
        Assert.NotNull(Runtime.Find(EffectsManager.GroundHitTemplate));
        Assert.Null(Hand.dragging);
        // Brackets the rope's delay: still out after 0.45 s, back after another 0.15 s, so the
        // return falls between 0.45 s and 0.6 s. A changed delay must stay in that window.
        TickSeconds(0.45f);
        Assert.True(stick.IsDeployed);
        TickSeconds(0.15f);
        Assert.False(stick.IsDeployed);
    }

    [Fact]
    public void Drag_HeldBodyRammedIntoNeighbour_PushesIt()
    {
        var scene = StartLevel(characters: 2);
        var thrown = Character(scene, 0).GetComponent<RagdollAnimator>()!;
        var neighbour = Character(scene, 1).GetComponent<RagdollAnimator>()!;
        var neighbourChest = neighbour.GetBone(BoneId.Chest)!.Body;
        var standing = neighbourChest.Position;

        // Grab one and ram it through its neighbour's chest, then let go.
        _finger.Press(BonePoint(0, BoneId.Chest));
        Tick();
        var hand = Hand;
        var pushed = 0f;
        var camera = Camera.Main!;
        var from = BonePoint(0, BoneId.Chest);
        // Works the drag backwards. The held body aims for its start position plus the finger's
        // movement plus HeldOffset, so solving for the finger gives the world point that puts the
        // body on the neighbour's chest. It is then projected to pixels.
        var under = standing - hand.HeldOffset() - hand.startDragPosition + hand.dragScreenPos;
        var screen = camera.WorldToScreenPoint(under);
        var to = new Vector2(screen.X, screen.Y);
        for (var i = 1; i <= 30; i++)
        {
            // The finger reaches the target at step 15 and stays there for the other 15 frames,
            // which gives the body time to arrive and push.
            _finger.Move(Vector2.Lerp(from, to, MathF.Min(1f, i / 15f)));
            Tick();
            // Keeps the largest displacement, since the neighbour may swing back before the loop
            // ends.
            pushed = MathF.Max(pushed, Vector3.Distance(neighbourChest.Position, standing));
        }
        _finger.Release();
        Tick();

        Assert.True(thrown.IsFalling);
        Assert.True(pushed > 0.1f, $"the neighbour's chest moved only {pushed}");
    }

    [Fact]
    public void Release_AddForceOnDropOff_RaisesOnlyTheHitMeshEndAndKillsNobody()
    {
        var scene = StartLevel();
        // Switched off before the press. The grab still works, but the release must skip the force
        // and the hit, so a character on its last health point survives.
        Hand.addForceOnDrop = false;
        _finger.Press(BonePoint(0, BoneId.Chest));
        Tick();
        Assert.NotNull(Hand.dragging);
        var before = _trace.Channels.Count;

        _finger.Release();
        Tick();

        Assert.Equal(["HitEnablerEvents.DeactivateHitMesh"], _trace.ChannelNames.Skip(before).Where(n => !n.StartsWith("UIEvents", StringComparison.Ordinal)));
        Assert.Equal(CharacterState.Active, Character(scene, 0).currentState);
    }

    [Fact]
    public void PressOverUI_DoesNothing_ButReleaseOverUIStillEndsTheDrag()
    {
        var scene = StartLevel();
        var panel = SceneObject.CreateUI("Blocker", scene.Canvas.Transform);
        // The image gives the panel something for the pointer to hit; it then covers the whole
        // 1080 × 1920 screen, including the chest's screen point.
        panel.AddComponent<Image>();
        var rect = panel.RectTransform!;
        var chest = BonePoint(0, BoneId.Chest);
        rect.SetAnchors(Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(0, 0);
        rect.SetSize(1080, 1920);
        // One frame passes so that the panel is in place before the press.
        Tick();

        _finger.Press(chest);
        Tick();
        Assert.Null(Hand.dragging);
        Assert.False(Hand.stretchyStick!.IsDeployed);
        _finger.Release();
        Tick();

        panel.SetActive(false);
        _finger.Press(chest);
        Tick();
        Assert.NotNull(Hand.dragging);
        // The panel returns in mid-drag, so the press happens off the UI and the release over it.
        // If the hand ignored that release, the body would stay stuck to the finger.
        panel.SetActive(true);
        _finger.Release();
        Tick();
        Assert.Null(Hand.dragging);
        Assert.Equal(CharacterState.Dead, Character(scene, 0).currentState);
    }

    [Theory]
    [InlineData(0, "TutorialOnboarding.StopTapTutorial")]
    [InlineData(1, "TutorialOnboarding.StopDragTutorial")]
    [InlineData(2, null)]
    public void Grab_ByLevelsPlayed_StopsTheMatchingHint(int played, string? signal)
    {
        // Set before the level is built. Zero levels played stops the tap hint, one stops the drag
        // hint, and from the second on none is expected.
        UserPrefs.LevelsPlayed = played;
        StartLevel();
        _finger.Press(BonePoint(0, BoneId.Chest));
        Tick();
        Assert.NotNull(Hand.dragging);
        var stops = _trace.ChannelNames.Where(n => n.StartsWith("TutorialOnboarding.Stop", StringComparison.Ordinal)).ToList();
        // Compares the whole list, so a second stop signal or the other hint's signal fails as
        // well.
        Assert.Equal(signal is null ? [] : [signal], stops);
    }

    [Fact]
    public void Press_IgnoredBone_DustAtTheBoneLiftedOffItsSurface()
    {
        StartLevel();
        // The bone under the finger is excluded, so the press has to act as on a plain surface:
        // dust and no grab.
        Hand.bonesToIgnore.Add(BoneId.Chest);
        _finger.Press(BonePoint(0, BoneId.Chest));
        Tick();

        Assert.Null(Hand.dragging);
        var dust = Runtime.Find(EffectsManager.GroundHitTemplate)!;
        var chest = Character(_scene!, 0).GetComponent<RagdollAnimator>()!.GetBone(BoneId.Chest)!.Colliders[0];
        // The distance from the dust to the nearest point of the chest collider is the lift. Dust
        // lying on the surface would give 0; about 0.2 is wanted, within 0.05 either way.
        var gap = Vector3.Distance(chest.ClosestPoint(dust.Transform.Position), dust.Transform.Position);
        Assert.InRange(gap, 0.15f, 0.25f);
    }

    [Fact]
    public void Press_BesideTheHand_HitBoxHandsOverTheNearestBone()
    {
        var scene = StartLevel();
        var ragdoll = Character(scene, 0).GetComponent<RagdollAnimator>()!;
        var box = ragdoll.GetComponentInChildren<HitDetector>()!.GetComponent<Collider>()!;
        // Outside the body, on the right of the right hand, still inside the generous box.
        var beside = BonePoint(0, BoneId.RightHand) + new Vector2(-30, 0);
        // A ray against the ragdoll's own colliders misses here, which proves that the grab below
        // can only come through the hit box.
        Assert.False(Physics.Raycast(Camera.Main!.ScreenPointToRay(beside), 1000f, Layers.MaskOf(GameLayers.RagdollCharacter), out _));

        _finger.Press(beside);
        Tick();

        Assert.Same(ragdoll, Hand.draggingIndicator!.Ragdoll);
        // The grab must also switch the box off.
        Assert.False(box.Enabled);
    }

    [Fact]
    public void Grab_ElectricGun_PlaysTheElectrocutionHalfBlendedUntilRelease()
    {
        // Saved before the level starts, because the rope's type is already checked right after
        // the build, before any press.
        Store.SetString(Constants.EQUIPPED_WEAPON_KEY, nameof(WeaponType.ElectricGun));
        var scene = StartLevel();
        Assert.Equal(RopeType.Electric, Hand.stretchyStick!.ropeData.ropeType);
        var ragdoll = Character(scene, 0).GetComponent<RagdollAnimator>()!;

        _finger.Press(BonePoint(0, BoneId.Chest));
        TickSeconds(0.3f);

        Assert.Equal(nameof(Anims.Electrocute), ragdoll.GetComponent<Animator>()!.GetCurrentStateName());
        // A blend below full lets the animation show through the physics while the character is
        // held; the release has to bring it back to 1.
        Assert.Equal(DragController_Mesh.ElectrocutedBlend, ragdoll.Blend);
        _finger.Release();
        Tick();
        Assert.Equal(1f, ragdoll.Blend);
    }

    [Fact]
    public void Prop_PickableWithoutBody_IsGrabbedDraggedAndThrown()
    {
        StartLevel();
        var prop = BuildPickableCan();
        Tick();
        var screen = ScreenPointOf(prop);

        _finger.Press(screen);
        Tick();
        // Looked up only after the press, and it must be the same body the hand is dragging.
        var body = prop.GetComponent<RigidBody>();
        Assert.NotNull(body);
        Assert.Same(body, Hand.draggingProp);
        for (var i = 0; i < 10; i++)
        {
            // Lifts the finger by 20 pixels a frame, 180 in all; the first step leaves it where it
            // was pressed.
            _finger.Move(new Vector2(screen.X, screen.Y - 20 * i));
            Tick();
        }
        Assert.True(body.Position.Y > 1.5f, $"{body.Position}");
        _finger.Release();
        Tick();
        Assert.Null(Hand.draggingProp);
        // A prop that was merely let go would have almost no speed one frame after the drag ended;
        // this asks for a real throw.
        Assert.True(body.Velocity.Length() > 0.5f);
    }

    [Fact]
    public void Prop_Interactable_IsPushedFromTheGunAndTheRopeComesBack()
    {
        StartLevel();
        var prop = new SceneObject("Bin") { Tag = "Prop" };
        prop.Transform.Position = new Vector3(-1.2f, 1.2f, 3f);
        prop.AddComponent(new BoxCollider { Size = new Vector3(0.4f) });
        // Records the direction of each push, so the test can check both their number and their
        // value.
        var pushed = prop.AddComponent<RecordingInteractable>();
        Tick();
        var screen = Camera.Main!.WorldToScreenPoint(prop.Transform.Position);

        _finger.Press(new Vector2(screen.X, screen.Y));
        Tick();

        // Fails on no push and also on a second one from the same press.
        var direction = Assert.Single(pushed.Directions);
        // The direction is the full vector from the gun to the prop, not a unit vector, with a
        // tolerance of 0.05.
        Assert.Equal(prop.Transform.Position - Hand.stretchyStick!.GetGunPosition(), direction, new Vector3Near(0.05f));
        Assert.Null(Hand.dragging);
        // Waits as long as the floor test does in total, by which time the rope must be back.
        TickSeconds(0.6f);
        Assert.False(Hand.stretchyStick.IsDeployed);
    }

    /// <summary>
    /// Length over the ground with height left out: (3, 9, 4) gives 5. A body thrown straight up
    /// therefore counts as having gone nowhere.
    /// </summary>
    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();
}

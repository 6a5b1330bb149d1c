/*
 * Plays whole punches through a built level: a scripted finger presses to aim and releases to
 * fire, TargetObject turns a screen point into the arm's rotation, and HitController stretches the
 * arm and reports what it strikes. StartLevel must run first, since Arm, Aim and Victim look up
 * objects that exist only once the scene is built. Results are read from the character, from the
 * arm and from the recorded event channels, where counts reveal a strike that was reported twice.
 * The last tests need no level and check the angle arithmetic by itself.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Input;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;
using Knockabout.Game.Effects;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using Knockabout.Game.Weapons;
using static Knockabout.Game.Tests.GameFixtures;
using static Knockabout.Game.Tests.Weapons.WeaponFixtures;

namespace Knockabout.Game.Tests.Characters;

/// <summary>The punching arm on the rig, aimed and fired with a scripted finger at characters standing in front of it.</summary>
[Collection(GameStateCollection.Name)]
public sealed class HitControllerTests : GameTestBase
{
    private readonly TraceRecorder _trace = new();
    private readonly ManualPointer _finger = new();

    public HitControllerTests()
    {
        // The trace and the pointer are in place before any level is built, so they see all that
        // happens from its first frame on.
        Runtime.Trace = _trace;
        Runtime.Input.Source = _finger;
        EffectsManager.RegisterTemplates(Runtime.Templates);
        Store.SetString(Constants.EQUIPPED_WEAPON_KEY, nameof(WeaponType.Punch));
    }

    private GameplayScene StartLevel(int health)
    {
        RegisterRagdollCharacter(Runtime);
        // Template, level and floor must exist before BuildScene uses them. The half second
        // afterwards lets the character and the rig come to rest.
        RegisterLevel(Runtime, nameof(LevelName.BusStop), OneStageLevel(1, health));
        BuildFloor();
        var scene = BuildScene(LevelName.BusStop);
        TickSeconds(0.5f);
        return scene;
    }

    private HitController Arm => Runtime.FindFirst<HitController>()!;

    private TargetObject Aim => Runtime.FindFirst<TargetObject>()!;

    private static CharacterStates Victim(GameplayScene scene) => scene.GameManager.currentLvl!.stages[0].characterStates[0];

    /// <summary>Aims at the bone for a few frames and lets go.</summary>
    private void Punch(BoneId bone = BoneId.Chest)
    {
        _finger.Press(BonePoint(0, bone));
        // Three frames with the finger down let the aim follow it; the frame after the release is
        // the one in which the arm fires.
        Tick(3);
        _finger.Release();
        Tick();
    }

    private int Raised(string channel) => _trace.Channels.Count(c => c.Channel == channel);

    [Fact]
    public void Punch_LastHitPoint_KillsAndThrowsTheBodyAwayOnce()
    {
        var scene = StartLevel(health: 1);
        var victim = Victim(scene);
        var chest = victim.GetComponent<RagdollAnimator>()!.GetBone(BoneId.Chest)!;
        var rig = scene.Rig.Transform.Position;
        // Y is dropped from both points, so a body that merely falls down does not count as thrown
        // away.
        var before = Vector3.Distance(chest.Body.Position with { Y = 0 }, rig with { Y = 0 });

        Punch();
        Assert.True(Arm.isAnimationPlaying);
        TickSeconds(0.5f);

        Assert.Equal(CharacterState.Dead, victim.currentState);
        // The counts are exactly one because the glove can touch several bones in one strike, and
        // each contact could otherwise raise these events again.
        Assert.Equal(1, Raised("ForceEvents.ApplyForcePunch"));
        Assert.Equal(1, Raised("HitEvents.CharacterDeath"));
        Assert.Equal(1, Raised("CameraEvents.ShakeCamera"));
        Assert.True(victim.GetComponent<RagdollAnimator>()!.IsFalling);
        TickSeconds(1f);
        var after = Vector3.Distance(chest.Body.Position with { Y = 0 }, rig with { Y = 0 });
        Assert.True(after > before + 1.5f, $"the body went only from {before} to {after} away from the rig");
        // A strong push on jointed bodies can make a simulation diverge; NaN or infinite positions
        // would show that here.
        Assert.All(victim.GetComponent<RagdollAnimator>()!.RigidBodies, b => Assert.True(MathUtil.IsFinite(b.Position)));
    }

    [Fact]
    public void Punch_HealthToSpare_OnlyTheHitReactionThenTheSecondKills()
    {
        var scene = StartLevel(health: 2);
        var victim = Victim(scene);

        Punch();
        TickSeconds(0.1f);
        Assert.Equal(1, victim.health);
        Assert.Equal("HitReaction", victim.GetComponent<Animator>()!.GetCurrentStateName());
        Assert.Equal(0, Raised("ForceEvents.ApplyForcePunch"));
        Assert.False(victim.GetComponent<RagdollAnimator>()!.IsFalling);
        // One strike, one hit, however many bones the glove brushed.
        Assert.Equal(1, Raised("HitEvents.OnCharacterHit"));

        // A release while the arm is still out is ignored, so the second punch has to wait until
        // the arm is back.
        while (Arm.isAnimationPlaying)
            Tick();
        Punch();
        TickSeconds(0.5f);
        Assert.Equal(CharacterState.Dead, victim.currentState);
        Assert.Equal(1, Raised("ForceEvents.ApplyForcePunch"));
    }

    [Fact]
    public void Arm_WhileOut_CannotBeAimedOrFiredAgain()
    {
        StartLevel(health: 5);
        Punch();
        // Read after the release, so it is the rotation the arm was fired with and has to keep
        // until it returns.
        var aimed = Arm.Transform.LocalRotation;
        var stretch = Arm.ObjToScale!;
        Assert.True(stretch.LocalScale.Z > HitController.RestScale);

        // Press and release somewhere else while the arm is out: nothing turns, nothing fires.
        _finger.Press(new Vector2(100f, 900f));
        Tick();
        Assert.Equal(aimed, Arm.Transform.LocalRotation);
        _finger.Release();
        Tick();
        var frames = 0;
        // The limit of 300 frames turns an arm that never comes back into a failed assertion below
        // instead of an endless loop.
        while (Arm.isAnimationPlaying && frames++ < 300)
            Tick();
        Assert.False(Arm.isAnimationPlaying);
        // Stretch and collider must both be restored, since the next punch starts from this state.
        Assert.Equal(HitController.RestScale, stretch.LocalScale.Z, 3);
        Assert.True(Arm.boxCollider!.Enabled);
        // Still the one hit from the first punch: the ignored press and the arm's way back added
        // none.
        Assert.Equal(1, Raised("HitEvents.OnCharacterHit"));

        // Back at rest, it fires again.
        Punch();
        Assert.True(Arm.isAnimationPlaying);
    }

    [Fact]
    public void Aim_AtEmptySky_LeavesArmAndCrosshairButTheReleaseStillFires()
    {
        StartLevel(health: 5);
        var crosshair = Aim.crosshair!;
        _finger.Press(BonePoint(0, BoneId.Chest));
        Tick(2);
        var aimed = Arm.Transform.LocalRotation;
        var mark = crosshair.AnchoredPosition;
        Assert.True(crosshair.SceneObject.ActiveSelf);

        // Up into the sky: the ray meets nothing.
        _finger.Move(new Vector2(540f, 40f));
        Tick(2);
        Assert.Equal(aimed, Arm.Transform.LocalRotation);
        Assert.Equal(mark, crosshair.AnchoredPosition);

        _finger.Release();
        Tick();
        Assert.False(crosshair.SceneObject.ActiveSelf);
        Assert.True(Arm.isAnimationPlaying);
    }

    [Fact]
    public void Punch_IntoTheGroundOrAProp_RaisesDustAndMakesThePropReact_WithNoHit()
    {
        StartLevel(health: 5);
        var camera = Camera.Main!;
        Vector2 OnScreen(Vector3 p)
        {
            var s = camera.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y);
        }
        var prop = new SceneObject("Crate") { Tag = "Prop" };
        prop.Transform.Position = new Vector3(-1.5f, 0.5f, 3f);
        prop.AddComponent(new BoxCollider { Size = new Vector3(0.6f) });
        // Records the direction of each push, so the test can check both how often the prop
        // reacted and which way.
        var crate = prop.AddComponent<Weapons.RecordingInteractable>();

        _finger.Press(OnScreen(new Vector3(0.6f, 0f, 2.5f)));
        Tick(2);
        _finger.Release();
        TickSeconds(0.4f);
        Assert.NotNull(Runtime.Find(EffectsManager.GroundHitTemplate));
        // The arm must be home before the second aim, because presses are ignored while it is out.
        while (Arm.isAnimationPlaying)
            Tick();

        _finger.Press(OnScreen(prop.Transform.Position));
        Tick(2);
        _finger.Release();
        TickSeconds(0.4f);
        var push = Assert.Single(crate.Directions);
        // The push is the full vector from arm to prop, not a unit vector, so its length is
        // compared too.
        Assert.True(Vector3.Distance(prop.Transform.Position - Arm.Transform.Position, push) < 0.01f, $"pushed along {push}");
        Assert.Equal(0, Raised("HitEvents.OnCharacterHit"));
    }

    [Theory]
    [InlineData("a panel is open")]
    [InlineData("over a button")]
    public void Release_WhileAPanelIsOpenOrOverTheInterface_DoesNotFire(string when)
    {
        StartLevel(health: 5);
        var at = BonePoint(0, BoneId.Chest);
        // Opening is simulated by raising the count of open panels. The other case moves the
        // finger onto the settings button, with the character no longer under it.
        if (when == "a panel is open")
            UIManager.Instance!.IncreaseUICount();
        else
            at = Runtime.Find("settingsBtn")!.RectTransform!.CanvasRect.Center;

        _finger.Press(at);
        Tick(2);
        _finger.Release();
        Tick(2);

        Assert.False(Arm.isAnimationPlaying);
        // The crosshair must be gone as well, so a release that does not fire still ends the
        // aiming.
        Assert.False(Aim.crosshair!.SceneObject.ActiveSelf);
        Assert.Equal(HitController.RestScale, Arm.ObjToScale!.LocalScale.Z);
    }

    [Fact]
    public void RestingArm_BrushedByABody_NeitherStrikesNorSpendsTheNextStrike()
    {
        var scene = StartLevel(health: 2);
        var victim = Victim(scene);
        var chest = victim.GetComponent<RagdollAnimator>()!.GetBone(BoneId.Chest)!;

        // Contact is reported directly, with no punch under way. It must leave isCollisionDone
        // unset, since a spent flag would make the real punch below pass through without a hit.
        Arm.OnArmContact(new Collision(Arm.boxCollider!, chest.Colliders[0], [], Vector3.Zero));

        Assert.Equal(2, victim.health);
        Assert.False(Arm.isCollisionDone);
        Assert.Equal(0, Raised("HitEvents.OnCharacterHit"));
        Punch();
        TickSeconds(0.4f);
        Assert.Equal(1, victim.health);
    }

    /// <summary>
    /// The first row covers the hit box layer, the second a trigger on an ordinary layer; the
    /// aiming ray has to pass through both.
    /// </summary>
    [Theory]
    [InlineData(GameLayers.HitBox, false)]
    [InlineData(Layers.Default, true)]
    public void Aim_ThroughAStandingHitBoxOrTrigger_TakesThePointBehindIt(int layer, bool trigger)
    {
        StartLevel(health: 5);
        var camera = Camera.Main!;
        // A thrown character's hit box stays standing where it was; a level's trigger zone is no target either.
        var box = new SceneObject("Standing") { Layer = layer };
        box.Transform.Position = new Vector3(0.8f, 0.8f, 2f);
        box.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 1.6f, 0.4f), IsTrigger = trigger || layer == GameLayers.HitBox });
        var floor = new Vector3(0.8f, 0f, 3.2f);
        var s = camera.WorldToScreenPoint(floor);
        // Proves that the set-up is valid: a ray over all layers does meet the box first, so
        // reaching the floor point means the aim has skipped it.
        Assert.True(Physics.Raycast(camera.ScreenPointToRay(new Vector2(s.X, s.Y)), out var blocked, 100f, Layers.AllLayers), "the box is not in the way");
        Assert.Equal("Standing", blocked.SceneObject.Name);

        _finger.Press(new Vector2(s.X, s.Y));
        Tick(2);

        var arm = Arm.Transform;
        // AimRotation also supplies the expected value, so this test covers only which point was
        // picked; the angles have their own test below.
        var expected = Aim.AimRotation(arm.Parent!.Rotation, arm.Position, floor);
        Assert.True(MathUtil.Angle(expected, arm.LocalRotation) < 0.5f, $"aimed {MathUtil.Angle(expected, arm.LocalRotation)} degrees off the floor point");
    }

    /// <summary>
    /// The tangents place targets at known angles: 6 × tan 60° is about 10.4 aside at 6 ahead,
    /// which is 60° and is cut to 45°. The target behind lies at 180°, which Signed turns into
    /// -180°, and so it stops at -45° and not at +45°.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Targets => new()
    {
        // name, target in the rig's frame (x left, y up, z ahead of the camera), expected Euler angles (x, y, z)
        { "straight ahead", new Vector3(0f, 0f, 6f), Vector3.Zero },
        { "ahead and below", new Vector3(0f, -1f, 6f), new Vector3(-MathF.Atan2(1f, 6f) * MathUtil.Rad2Deg, 0f, 0f) },
        { "60 degrees aside stops at 45", new Vector3(6f * MathF.Tan(60f * MathUtil.Deg2Rad), 0f, 6f), new Vector3(0f, 45f, 0f) },
        { "60 degrees the other way", new Vector3(-6f * MathF.Tan(60f * MathUtil.Deg2Rad), 0f, 6f), new Vector3(0f, -45f, 0f) },
        { "30 degrees aside is kept", new Vector3(6f * MathF.Tan(30f * MathUtil.Deg2Rad), 0f, 6f), new Vector3(0f, 30f, 0f) },
        { "steeply down stops at 45", new Vector3(0f, -12f, 2f), new Vector3(-45f, 0f, 0f) },
        { "behind the arm", new Vector3(0f, 0f, -6f), new Vector3(0f, -45f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void AimRotation_ClampsEachAngleToItsLimits(string name, Vector3 target, Vector3 euler)
    {
        var aim = new TargetObject();
        // The rig faces the camera, as on the player's rig; a camera turned a quarter round to the side must not matter.
        var rig = MathUtil.FromEulerDegrees(0f, 90f, 0f) * MathUtil.FromEulerDegrees(0f, 180f, 0f);
        var camera = MathUtil.FromEulerDegrees(0f, 90f, 0f);
        var arm = new Vector3(3f, 1.3f, -2f);
        // The table's offset is turned by the camera's rotation and added to the arm's position,
        // which makes it a world point.
        var world = arm + Vector3.Transform(target, camera);

        var rotation = aim.AimRotation(rig, arm, world);

        var expected = MathUtil.FromEulerDegrees(euler);
        // Compares the angle between the two rotations, because one rotation can be written as
        // different Euler triples.
        Assert.True(MathUtil.Angle(expected, rotation) < 0.05f, $"{name}: {MathUtil.ToEulerDegrees(rotation)} instead of {euler}");
    }

    /// <summary>
    /// The range includes -180 but not 180: 540 comes down to 180 and therefore ends at -180, while
    /// -190 gains a full turn and becomes 170.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(180f, -180f)]
    [InlineData(190f, -170f)]
    [InlineData(359f, -1f)]
    [InlineData(-190f, 170f)]
    [InlineData(540f, -180f)]
    public void Signed_BringsAnAngleIntoMinus180To180(float degrees, float expected)
        => Assert.Equal(expected, TargetObject.Signed(degrees), 3);
}

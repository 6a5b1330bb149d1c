/*
 * Tests the slime gun from touch to impact: holding aims, releasing fires a ball at the last aimed
 * point, and the ball hits a character and pushes it only when the hit kills. The constructor
 * equips the gun and StartLevel builds the scene, after which Fire carries out one full press and
 * release. Two further tests call the aiming maths directly, for the turn limit and for angle
 * wrapping.
 */
using System.Numerics;
using Knockabout.Engine.Input;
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

namespace Knockabout.Game.Tests.Weapons;

[Collection(GameStateCollection.Name)]
public sealed class SlimeControllerTests : GameTestBase
{
    private readonly TraceRecorder _trace = new();
    private readonly ManualPointer _finger = new();

    public SlimeControllerTests()
    {
        Runtime.Trace = _trace;
        Runtime.Input.Source = _finger;
        EffectsManager.RegisterTemplates(Runtime.Templates);
        UserPrefs.SetValue(Constants.EQUIPPED_WEAPON_KEY, nameof(WeaponType.SlimeGun));
    }

    /// <summary>
    /// Health is passed into the level's text, so a test can choose whether one hit kills.
    /// </summary>
    private GameplayScene StartLevel(int characters = 1, int health = 1)
    {
        RegisterRagdollCharacter(Runtime);
        RegisterLevel(Runtime, nameof(LevelName.BusStop), OneStageLevel(characters, health));
        BuildFloor();
        var scene = BuildScene(LevelName.BusStop);
        TickSeconds(0.5f);
        return scene;
    }

    private SlimeController Gun => Runtime.FindFirst<SlimeController>()!;

    private static CharacterStates Character(GameplayScene scene, int i) => scene.GameManager.currentLvl!.stages[0].characterStates[i];

    /// <summary>Holds the finger on <paramref name="point"/> for a few frames and lets go; returns the ball fired.</summary>
    private SceneObject Fire(Vector2 point, int frames = 4)
    {
        _finger.Press(point);
        Tick(frames);
        _finger.Release();
        // The push is a force: it acts in the next physics step.
        Tick(3);
        // Stays null when nothing was fired, so a test that expects no shot works the finger
        // itself instead of calling Fire.
        return Gun.LastShot!;
    }

    /// <summary>
    /// The ball must still exist and already have been pushed, which the frames at the end of Fire
    /// see to. A ball at rest would give NaN when normalized, and the dot product checks would then
    /// fail.
    /// </summary>
    private static Vector3 FlightDirection(SceneObject shot)
    {
        Assert.False(shot.IsDestroyed);
        var v = shot.GetComponent<RigidBody>()!.Velocity;
        return Vector3.Normalize(v);
    }

    [Fact]
    public void Release_WithoutAim_FiresTowardsTheOrigin_AfterAim_AtTheLastAimedPoint()
    {
        var scene = StartLevel();

        // Into the sky: the ray meets nothing, so nothing was ever aimed at.
        var first = Fire(new Vector2(Screen.CanvasWidth / 2f, 10f));
        // The aim point starts at zero and a miss leaves it unchanged, so the expected direction
        // runs from the muzzle to the world origin, which is -muzzle.
        Assert.Equal(Vector3.Zero, Gun._hitPoint);
        var muzzle = Gun.shootPoint!.Position;
        Assert.True(Vector3.Dot(FlightDirection(first), Vector3.Normalize(-muzzle)) > 0.99f, $"{FlightDirection(first)}");

        // Read before firing, because the shot can kill the character and move its bones. The aim
        // point lies where the ray meets the body rather than at the bone itself, hence the 0.4
        // tolerance.
        var chest = Character(scene, 0).GetComponent<RagdollAnimator>()!.GetBone(BoneId.Chest)!.Transform.Position;
        var shot = Fire(BonePoint(0, BoneId.Chest));
        Assert.True(Vector3.Distance(Gun._hitPoint, chest) < 0.4f, $"aimed at {Gun._hitPoint}, chest at {chest}");
        var towards = Vector3.Normalize(Gun._hitPoint - Gun.shootPoint!.Position);
        Assert.True(Vector3.Dot(FlightDirection(shot), towards) > 0.99f);
        Assert.False(Gun.crosshair!.ActiveSelf);

        // A miss into the sky after an aim fires at the last aimed point again.
        var aimed = Gun._hitPoint;
        Fire(new Vector2(Screen.CanvasWidth / 2f, 10f));
        Assert.Equal(aimed, Gun._hitPoint);
    }

    [Fact]
    public void PressAndRelease_WithAPanelOpen_NeitherAimsNorFires()
    {
        StartLevel();
        // Raising the UI count is what makes the gun see a panel as open; the press that follows
        // would otherwise aim at the chest and fire.
        UIManager.Instance!.IncreaseUICount();
        _finger.Press(BonePoint(0, BoneId.Chest));
        Tick(3);
        _finger.Release();
        Tick();

        Assert.Null(Gun.LastShot);
        Assert.Equal(Vector3.Zero, Gun._hitPoint);
        Assert.False(Gun.crosshair!.ActiveSelf);
    }

    /// <summary>
    /// With health 2 the hit leaves 1, so the victim lives and gets no push. With health 1 it drops
    /// to 0, and the death comes with exactly one push. The hit event is raised once in both cases.
    /// </summary>
    [Theory]
    [InlineData(2, 1, false)]
    [InlineData(1, 0, true)]
    public void Shot_OnACharacter_HitsAndPushesOnlyOnTheLastHitPoint(int health, int healthAfter, bool pushed)
    {
        var scene = StartLevel(health: health);
        var victim = Character(scene, 0);

        Fire(BonePoint(0, BoneId.Head));
        TickSeconds(1f);

        Assert.Equal(healthAfter, victim.health);
        Assert.Equal(1, _trace.ChannelNames.Count(c => c == "HitEvents.OnCharacterHit"));
        Assert.Equal(pushed ? 1 : 0, _trace.ChannelNames.Count(c => c == "ForceEvents.ApplyCustomForce"));
        Assert.Equal(pushed, victim.IsDead);
        // The ball went on the hit and left its splash behind.
        Assert.Empty(Runtime.FindAll<BulletCollision>());
        Assert.Contains(Runtime.FindAll<ParticleSystem>(), p => p.SceneObject.Name == "SlimeTrail" && p.Transform.Parent is null);
    }

    [Fact]
    public void Aim_FarToTheSide_TurnsTheGunAtMostTheLimitAndKeepsTheCrosshairOnScreen()
    {
        StartLevel();
        var gun = Gun.objectToHit!;
        // Read before the gun is turned, so that the new rotation can be expressed relative to
        // this frame, which is what the 45 degree limits apply to.
        var frame = AimMath.AimFrame(gun);
        var far = Gun.Transform.Position + new Vector3(-50f, 30f, -2f);
        gun.Rotation = AimMath.LimitedAim(gun, far, new Vector3(-45f), new Vector3(45f));

        var local = Quaternion.Inverse(frame) * gun.Rotation;
        var e = Knockabout.Engine.Mathematics.MathUtil.ToEulerDegrees(local);
        // Angles are wrapped first because a turn of -45 degrees may come back as 315. The extra
        // 0.01 leaves room for rounding.
        foreach (var angle in new[] { e.X, e.Y, e.Z })
            Assert.InRange(AimMath.NormalizeAngle(angle), -45.01f, 45.01f);

        var screen = AimMath.CrosshairPoint(Runtime.FindFirst<Camera>()!, far);
        Assert.InRange(screen.X, 0f, Screen.CanvasWidth);
        Assert.InRange(screen.Y, 0f, Screen.CanvasHeight);
    }

    /// <summary>
    /// The range includes -180 but not 180, so 180 becomes -180. Whole turns are dropped: 725 - 720
    /// = 5, and -190 + 360 = 170.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(180f, -180f)]
    [InlineData(-180f, -180f)]
    [InlineData(270f, -90f)]
    [InlineData(359f, -1f)]
    [InlineData(-190f, 170f)]
    [InlineData(725f, 5f)]
    public void NormalizeAngle_MapsIntoHalfOpenRange(float angle, float expected)
        => Assert.Equal(expected, SlimeController.NormalizeAngle(angle), 3);
}

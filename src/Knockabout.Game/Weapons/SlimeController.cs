using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Game.Flow;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Weapons;

/// <summary>
/// The slime gun. While the finger is held it aims: a ray from the camera through the finger
/// finds the point, the gun model turns towards it within its limits and the crosshair marks it.
/// Lifting the finger fires one slime ball at the last aimed point (the world's origin when
/// nothing was ever aimed at), and the gun kicks up and back.
/// </summary>
public sealed class SlimeController : Behaviour
{
    public const float RecoilDegrees = 30f;
    public const float RecoilSeconds = 0.1f;
    public const float ResetSeconds = 0.1f;

    public float minXRotation = -AimMath.DefaultLimit;
    public float maxXRotation = AimMath.DefaultLimit;
    public float minYRotation = -AimMath.DefaultLimit;
    public float maxYRotation = AimMath.DefaultLimit;
    public float minZRotation = -AimMath.DefaultLimit;
    public float maxZRotation = AimMath.DefaultLimit;

    public Camera? _camera;
    public Vector3 _hitPoint;
    public Tween? _rotationTween;
    public Transform? shootPoint;
    public Transform? objectToHit;
    public SceneObject? crosshair;
    public float bulletSpeed;
    public string slimeProjectile = SlimeProjectile.TemplateName;
    public Vector3 gunInitialPosition;
    public Vector3 gunInitialRotation;
    public Tween? resetPositionTween;
    public Tween? resetRotationTween;

    /// <summary>
    /// What the aiming ray can hit: every layer but the rig's own objects, the interface, the
    /// ignored layer, slime in flight and the characters' generous hit boxes, so the aim lands on
    /// what the player sees.
    /// </summary>
    public int aimMask = WeaponRig.TouchMask & ~Layers.MaskOf(GameLayers.Projectile);

    /// <summary>The last projectile fired, for whoever wants to follow it.</summary>
    public SceneObject? LastShot { get; private set; }

    protected override void Start()
    {
        _camera ??= Camera.Main;
        if (objectToHit is not null)
        {
            gunInitialPosition = objectToHit.LocalPosition;
            gunInitialRotation = objectToHit.LocalEulerAngles;
        }
    }

    protected override void OnDisable()
    {
        // Put away mid-aim (a failed level, a weapon switch): the crosshair must not stay on screen.
        if (crosshair is { IsDestroyed: false })
            crosshair.SetActive(false);
    }

    protected override void Update()
    {
        if (UIManager.Instance is { IsUIOpen: true })
            return;
        if (Input.PointerHeld && !Utility.IsPointerOverUI())
            Aim(Input.PointerPosition);
        if (!Input.PointerUp)
            return;
        if (crosshair is { IsDestroyed: false })
            crosshair.SetActive(false);
        ShootParticleBullet(_hitPoint);
        if (_rotationTween is { IsActive: true } running)
            running.Rewind();
        Recoil();
    }

    private void Aim(Vector2 pointer)
    {
        _camera ??= Camera.Main;
        if (_camera is null || !Physics.Raycast(_camera.ScreenPointToRay(pointer), out var hit, float.PositiveInfinity, aimMask))
            return;
        _hitPoint = hit.Point;
        if (objectToHit is not null)
            objectToHit.Rotation = AimMath.LimitedAim(objectToHit, _hitPoint, new Vector3(minXRotation, minYRotation, minZRotation), new Vector3(maxXRotation, maxYRotation, maxZRotation));
        AimMath.PlaceCrosshair(crosshair, AimMath.CrosshairPoint(_camera, _hitPoint));
    }

    private void Recoil()
    {
        if (objectToHit is null)
            return;
        var kicked = objectToHit.LocalEulerAngles + new Vector3(RecoilDegrees, 0f, 0f);
        _rotationTween = objectToHit.LocalRotateTo(kicked, RecoilSeconds)
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => ResetGun(0f));
    }

    /// <summary>Spawns a slime ball at the muzzle, turns it to <paramref name="point"/> and gives it one push of <see cref="bulletSpeed"/>.</summary>
    public SceneObject? ShootParticleBullet(Vector3 point)
    {
        if (!Runtime.Templates.TrySpawn(slimeProjectile, null, out var shot))
            return null;
        var from = shootPoint?.Position ?? Transform.Position;
        shot.Transform.Position = from;
        shot.Transform.Rotation = Quaternion.Identity;
        shot.Transform.LookAt(point);
        if (shot.GetComponent<RigidBody>() is { } body)
        {
            body.Position = from;
            body.Rotation = shot.Transform.Rotation;
            body.AddForce(shot.Transform.Forward * bulletSpeed, ForceMode.Force);
        }
        LastShot = shot;
        return shot;
    }

    /// <summary>Swings the gun model back to rest after <paramref name="delay"/> seconds.</summary>
    public void ResetGun(float delay)
    {
        StopResetGunRoutine();
        if (objectToHit is null || !objectToHit.IsAlive)
            return;
        resetPositionTween = objectToHit.LocalMoveTo(gunInitialPosition, ResetSeconds).SetDelay(delay);
        resetRotationTween = objectToHit.LocalRotateTo(gunInitialRotation, ResetSeconds).SetDelay(delay);
    }

    public void StopResetGunRoutine()
    {
        if (resetPositionTween is not { IsActive: true })
            return;
        resetPositionTween.Kill();
        resetRotationTween?.Kill();
    }

    public static float NormalizeAngle(float angle) => AimMath.NormalizeAngle(angle);
}

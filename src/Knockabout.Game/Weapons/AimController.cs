using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Flow;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Weapons;

/// <summary>
/// Aiming for a weapon that acts on what it points at: while the finger is held it turns the
/// weapon model towards the point under the finger, marks it with the crosshair and reports it
/// every frame through <see cref="OnAimDown"/>; lifting the finger reports <see cref="OnAimUp"/>.
/// Obstacles are looked through.
/// </summary>
public sealed class AimController : Behaviour
{
    public SceneObject? crosshair;
    public Transform? weaponTransform;

    public float minXRotation = -AimMath.DefaultLimit;
    public float maxXRotation = AimMath.DefaultLimit;
    public float minYRotation = -AimMath.DefaultLimit;
    public float maxYRotation = AimMath.DefaultLimit;
    public float minZRotation = -AimMath.DefaultLimit;
    public float maxZRotation = AimMath.DefaultLimit;

    public Camera? _camera;
    public int _obstacleLayerMask;

    /// <summary>Raised every frame while the finger is held and something is aimed at: the object and the ray's hit.</summary>
    public static event Action<SceneObject, RaycastHit>? OnAimDown;

    /// <summary>Raised when the finger is lifted, with the object aimed at last (none when nothing was).</summary>
    public static event Action<SceneObject?>? OnAimUp;

    public SceneObject? hitObj;

    protected override void Start()
    {
        _camera ??= Camera.Main;
        _obstacleLayerMask = ~Layers.MaskOf(GameLayers.Obstacle);
    }

    protected override void Update()
    {
        if (UIManager.Instance is { IsUIOpen: true })
            return;
        if (Input.PointerHeld && !Utility.IsPointerOverUI())
            AimAtPointer();
        if (!Input.PointerUp)
            return;
        if (crosshair is { IsDestroyed: false })
            crosshair.SetActive(false);
        var last = hitObj;
        hitObj = null;
        OnAimUp?.Invoke(last);
    }

    private void AimAtPointer()
    {
        _camera ??= Camera.Main;
        if (_camera is null || !Physics.Raycast(_camera.ScreenPointToRay(Input.PointerPosition), out var hit, float.PositiveInfinity, _obstacleLayerMask))
            return;
        SetWeaponRotation(hit.Point);
        SetCrosshair(hit.Point);
        hitObj = hit.SceneObject;
        OnAimDown?.Invoke(hit.SceneObject, hit);
    }

    /// <summary>Turns <see cref="weaponTransform"/> towards <paramref name="point"/>, each axis within its limits.</summary>
    public void SetWeaponRotation(Vector3 point)
    {
        if (weaponTransform is null)
            return;
        weaponTransform.Rotation = AimMath.LimitedAim(weaponTransform, point, new Vector3(minXRotation, minYRotation, minZRotation), new Vector3(maxXRotation, maxYRotation, maxZRotation));
    }

    /// <summary>Shows the crosshair over <paramref name="point"/>, kept on the screen.</summary>
    public void SetCrosshair(Vector3 point)
    {
        if (_camera is not null)
            AimMath.PlaceCrosshair(crosshair, AimMath.CrosshairPoint(_camera, point));
    }

    public static float NormalizeAngle(float angle) => AimMath.NormalizeAngle(angle);

    // A new run starts with no listeners left from the last one.
    static AimController() => RuntimeStatics.Register(ResetStatics);

    internal static void ResetStatics()
    {
        OnAimDown = null;
        OnAimUp = null;
    }
}

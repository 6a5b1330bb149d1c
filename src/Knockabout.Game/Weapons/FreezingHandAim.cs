using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Flow;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Weapons;

/// <summary>
/// The freezing hand's aiming: while the finger is held it turns the hand's model towards the point
/// under the finger and reports what is aimed at every frame through <see cref="OnAimDown"/>;
/// lifting the finger reports <see cref="OnAimUp"/>. Obstacles are looked through. The reports are
/// the hand's own, so that another aimed weapon on the rig never hears them.
/// </summary>
public sealed class FreezingHandAim : Behaviour
{
    /// <summary>How far the model turns from its rest pose, in degrees, on each axis.</summary>
    public float maxTurn = 45f;

    /// <summary>The model that is aimed.</summary>
    public Transform? weaponTransform;

    public Camera? _camera;

    /// <summary>What the aim ray can hit: everything but obstacles, the rig, the interface and the characters' hit boxes.</summary>
    public int _obstacleLayerMask = WeaponRig.TouchMask & ~Layers.MaskOf(GameLayers.Obstacle);

    /// <summary>Raised every frame while the finger is held and something is aimed at: the object and the ray's hit.</summary>
    public event Action<SceneObject, RaycastHit>? OnAimDown;

    /// <summary>Raised when the finger is lifted, with the object aimed at last (none when nothing was).</summary>
    public event Action<SceneObject?>? OnAimUp;

    /// <summary>The object aimed at in the last frame.</summary>
    public SceneObject? hitObj;

    private Quaternion? _rest;

    protected override void Update()
    {
        if (UIManager.Instance is { IsUIOpen: true })
            return;
        if (Input.PointerHeld && !Utility.IsPointerOverUI())
            AimAtPointer();
        if (!Input.PointerUp)
            return;
        var last = hitObj;
        hitObj = null;
        if (weaponTransform is not null && _rest is { } rest)
            weaponTransform.LocalRotation = rest;
        OnAimUp?.Invoke(last);
    }

    private void AimAtPointer()
    {
        _camera ??= Camera.Main;
        if (_camera is null || !Physics.Raycast(_camera.ScreenPointToRay(Input.PointerPosition), out var hit, float.PositiveInfinity, _obstacleLayerMask))
            return;
        SetWeaponRotation(hit.Point);
        hitObj = hit.SceneObject;
        OnAimDown?.Invoke(hit.SceneObject, hit);
    }

    /// <summary>Turns the model so that its back (the palm) faces <paramref name="point"/>, at most <see cref="maxTurn"/> from rest.</summary>
    public void SetWeaponRotation(Vector3 point)
    {
        if (weaponTransform is null)
            return;
        _rest ??= weaponTransform.LocalRotation;
        var parent = weaponTransform.Parent;
        var rest = parent is null ? _rest.Value : parent.Rotation * _rest.Value;
        var toPoint = point - weaponTransform.Position;
        if (toPoint.LengthSquared() < 1e-8f)
            return;
        // The model's forward points back at the camera at rest, so it aims with its −z.
        var aimed = MathUtil.LookRotation(-Vector3.Normalize(toPoint), Vector3.UnitY);
        var turn = aimed * Quaternion.Inverse(rest);
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(turn.W), 0f, 1f)) * 180f / MathF.PI;
        var t = angle <= maxTurn ? 1f : maxTurn / angle;
        weaponTransform.Rotation = Quaternion.Slerp(rest, aimed, t);
    }
}

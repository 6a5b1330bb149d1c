using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Flow;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Characters;

/// <summary>
/// Aims the punching arm: while the finger is down the arm turns towards the point under it,
/// within its limits, and a crosshair marks the point; lifting the finger fires the arm.
/// Nothing is aimed or fired while the arm is out or a panel is open.
/// </summary>
public sealed class TargetObject : Behaviour
{
    public const float DefaultLimit = 45f;

    /// <summary>
    /// What the aiming ray can hit: everything but the "Obstacle" layer, the rig's own objects and
    /// the characters' hit boxes. The ray meets solid colliders only: the arm goes through
    /// triggers, and a hit box stays standing where a character was thrown from.
    /// </summary>
    public static readonly int AimMask = ~(Layers.MaskOf(GameLayers.Obstacle) | Layers.MaskOf(GameLayers.Weapon) | Layers.MaskOf(Layers.IgnoreRaycast) | Layers.MaskOf(GameLayers.UI) | Layers.MaskOf(GameLayers.HitBox));

    public HitController? objectToHit;

    /// <summary>The aim marker, a user-interface element placed in canvas units.</summary>
    public RectTransform? crosshair;

    public float minXRotation = -DefaultLimit, maxXRotation = DefaultLimit;
    public float minYRotation = -DefaultLimit, maxYRotation = DefaultLimit;
    public float minZRotation = -DefaultLimit, maxZRotation = DefaultLimit;

    public Camera? _camera;

    protected override void Start() => _camera ??= Camera.Main;

    // A weapon put away mid-aim leaves no marker on the screen.
    protected override void OnDisable() => crosshair?.SceneObject.SetActive(false);

    protected override void Update()
    {
        if (objectToHit is null || objectToHit.isAnimationPlaying || UIManager.Instance is { IsUIOpen: true })
            return;
        if (Input.PointerHeld)
        {
            if (Utility.IsPointerOverUI())
                return;
            if (_camera is not null && Physics.Raycast(_camera.ScreenPointToRay(Input.PointerPosition), out var hit, float.PositiveInfinity, AimMask, hitTriggers: false))
                AimAt(hit.Point);
        }
        else if (Input.PointerUp)
        {
            crosshair?.SceneObject.SetActive(false);
            if (!Utility.IsPointerOverUI())
                objectToHit.ExpandHitAnimation();
        }
    }

    /// <summary>Turns the arm towards <paramref name="point"/> within the limits and puts the crosshair on it.</summary>
    public void AimAt(Vector3 point)
    {
        if (objectToHit is null)
            return;
        var arm = objectToHit.Transform;
        arm.LocalRotation = AimRotation(arm.Parent?.Rotation ?? Quaternion.Identity, arm.Position, point);
        if (crosshair is null || _camera is null)
            return;
        crosshair.SceneObject.SetActive(true);
        var screen = _camera.WorldToScreenPoint(point);
        var x = Math.Clamp(screen.X, 0f, Screen.CanvasWidth);
        var y = Math.Clamp(screen.Y, 0f, Screen.CanvasHeight);
        // Anchored at the canvas's top-left corner, where y runs up.
        crosshair.AnchoredPosition = new Vector2(x, -y);
    }

    /// <summary>
    /// The arm's rotation in its parent's frame that looks along (arm − target), each Euler angle
    /// brought into −180..180 and clamped to its limits. The parent's frame is the rig's: its
    /// forward points back at the camera, so straight ahead is no rotation at all.
    /// </summary>
    public Quaternion AimRotation(Quaternion parentRotation, Vector3 armPosition, Vector3 target)
    {
        var inverse = Quaternion.Conjugate(Quaternion.Normalize(parentRotation));
        var look = Vector3.Transform(armPosition - target, inverse);
        var up = Vector3.Transform(Vector3.UnitY, inverse);
        var euler = MathUtil.ToEulerDegrees(MathUtil.LookRotation(look, up));
        var clamped = new Vector3(
            Math.Clamp(Signed(euler.X), minXRotation, maxXRotation),
            Math.Clamp(Signed(euler.Y), minYRotation, maxYRotation),
            Math.Clamp(Signed(euler.Z), minZRotation, maxZRotation));
        return MathUtil.FromEulerDegrees(clamped);
    }

    /// <summary>An angle in degrees brought into −180..180.</summary>
    public static float Signed(float degrees)
    {
        var a = (degrees + 180f) % 360f;
        if (a < 0f)
            a += 360f;
        return a - 180f;
    }
}

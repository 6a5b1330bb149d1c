using System.Collections;
using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;

namespace Knockabout.Game.Weapons;

/// <summary>
/// A slingshot that acts wherever a scene carries it: a press loads a stone and pulls it back in
/// steps, moving the finger sideways swivels the slingshot, and lifting the finger shoots the
/// stone forward with a spin.
/// </summary>
public sealed class SlingShot : Behaviour
{
    public const float DrawSpeed = 1f;
    public const float ShotForce = 50f;

    /// <summary>The pointer's horizontal axis per canvas unit moved: a swipe across the whole canvas is 54 units.</summary>
    public const float HorizontalAxisPerCanvasUnit = 0.05f;

    public string? Projectile;
    public Transform? DrawFrom;
    public Transform? DrawTo;
    public SlingShotString? slingshotString;
    public int NrDrawIncrements = 10;
    public Transform? currentProjectile;
    public bool draw;
    public float horizontalSpeed = 2f;

    /// <summary>Not used.</summary>
    public float verticalSpeed = 2f;
    public bool NotZ;
    public bool NotX;
    public bool NotY;

    /// <summary>
    /// Whether only a press that starts on the slingshot's touch area (<see cref="SlingShotRig.AddTouchArea"/>)
    /// loads it: in a level the finger also plays the weapon in hand, and only a press on the
    /// slingshot is meant for it.
    /// </summary>
    public bool onlyPressesOnIt;

    /// <summary>Stones shot so far.</summary>
    public int Shots { get; private set; }

    protected override void Update()
    {
        if (draw)
            Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, horizontalSpeed * Input.HorizontalMovement * HorizontalAxisPerCanvasUnit * MathUtil.Deg2Rad);
        if (Input.PointerDown && (!onlyPressesOnIt || PressedOnIt(Input.PointerPosition)))
            DrawSlingShot(DrawSpeed);
        // A release ends only a draw of this slingshot's own.
        if (Input.PointerUp && (draw || !onlyPressesOnIt))
            ReleaseAndShoot(ShotForce);
    }

    /// <summary>Whether a press at the canvas point <paramref name="p"/> lands on this slingshot before any other part on the weapon layer (scenery does not hide it).</summary>
    public bool PressedOnIt(Vector2 p)
        => Camera.Main is { } camera
           && Physics.Raycast(camera.ScreenPointToRay(p), out var hit, TouchReach, Layers.MaskOf(GameLayers.Weapon))
           && (hit.Transform == Transform || hit.Transform.IsChildOf(Transform));

    /// <summary>Metres from the camera within which a press reaches the slingshot.</summary>
    public const float TouchReach = 50f;

    /// <summary>Loads a stone at the rest point and starts pulling it back over <paramref name="speed"/> seconds.</summary>
    public void DrawSlingShot(float speed)
    {
        draw = true;
        if (Projectile is null || DrawFrom is null || !Runtime.Templates.TrySpawn(Projectile, Transform, out var stone))
            return;
        stone.Transform.Position = DrawFrom.Position;
        stone.Transform.Rotation = Quaternion.Identity;
        stone.Transform.Forward = Transform.Forward;
        currentProjectile = stone.Transform;
        if (slingshotString is not null)
            slingshotString.CenterPoint = stone.Transform;
        StartRoutine(Pull(stone.Transform, speed));
    }

    /// <summary>The pull: step i of <see cref="NrDrawIncrements"/> puts the stone i/n of the way from the rest point to the drawn point.</summary>
    private IEnumerator Pull(Transform stone, float speed)
    {
        var n = Math.Max(NrDrawIncrements, 1);
        // A stone already shot (and a new one loaded) is no longer this pull's.
        for (var i = 0; i < NrDrawIncrements && draw && currentProjectile == stone; i++)
        {
            if (stone.IsAlive && DrawFrom is not null && DrawTo is not null)
                stone.Position = Vector3.Lerp(DrawFrom.Position, DrawTo.Position, Math.Clamp(i / (float)n, 0f, 1f));
            yield return new WaitForSeconds(speed / n);
        }
    }

    /// <summary>Lets go: the stone leaves the sling with an impulse of <paramref name="shotForce"/> along the slingshot's forward and a spin.</summary>
    public void ReleaseAndShoot(float shotForce)
    {
        draw = false;
        var stone = currentProjectile;
        currentProjectile = null;
        if (slingshotString is not null)
            slingshotString.CenterPoint = DrawFrom;
        if (stone is not { IsAlive: true })
            return;
        stone.SetParent(null, worldPositionStays: true);
        if (stone.SceneObject.GetComponent<RigidBody>() is not { } body)
            return;
        body.IsKinematic = false;
        body.Position = stone.Position;
        body.AddForce(Transform.Forward * shotForce, ForceMode.Impulse);
        if (Spin(shotForce) is { } torque)
            body.AddTorque(torque, ForceMode.Force);
        Destroy(stone.SceneObject, SlingShotRig.StoneLifetime);
        Shots++;
    }

    /// <summary>The spin of a shot of force <paramref name="f"/>; <see cref="NotZ"/> is tested first, then <see cref="NotY"/>, then <see cref="NotX"/>.</summary>
    public Vector3? Spin(float f)
    {
        if (NotZ)
            return new Vector3(-f / 2f, f / 2f, 0f);
        if (NotY)
            return new Vector3(-f / 2f, 0f, f / 2f);
        if (NotX)
            return new Vector3(0f, -f / 2f, f / 2f);
        return null;
    }
}

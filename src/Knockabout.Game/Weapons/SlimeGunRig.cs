using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Weapons;

/// <summary>
/// Builds the slime gun on the rig: a stubby blaster with a glass tank of slime, its muzzle, the
/// controller, and the crosshair on a canvas of its own above the scene.
/// </summary>
public static class SlimeGunRig
{
    public const string HandName = "SlimeGunHand";
    public const string CrosshairName = "Crosshair";

    /// <summary>
    /// The push the controller gives a ball, in newtons over one physics step: a 1 kg ball leaves
    /// the muzzle at about 24 m/s, so it drops a little over half a metre on its way across a stage.
    /// </summary>
    public const float BulletSpeed = 1500f;

    public static readonly Color Body = Color.FromHex("#5B3FA8");
    public static readonly Color Trim = Color.FromHex("#FFC93C");

    /// <summary>Builds the gun under <paramref name="parent"/> (inactive; the weapons manager shows it).</summary>
    public static SceneObject Build(Transform parent)
    {
        SlimeProjectile.Register(parent.SceneObject.Runtime);
        var hand = WeaponRig.Child(HandName, parent, WeaponRig.HandPosition);
        hand.SetActive(false);

        var gun = WeaponRig.Child("Gun", hand.Transform, Vector3.Zero);
        // At rest the gun's forward points back at the camera, as when it aims into the scene.
        gun.Transform.LocalRotation = MathUtil.FromEulerDegrees(-8f, 180f, 0f);
        var body = new Material(Body, "SlimeGunBody");
        var trim = new Material(Trim, "SlimeGunTrim");
        var across = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        WeaponRig.Visual("Barrel", gun.Transform, Primitives.Cylinder(0.034f, 0.2f, 14), new Vector3(0, 0, -0.02f), across, body);
        WeaponRig.Visual("Ring", gun.Transform, Primitives.Cylinder(0.046f, 0.025f, 14), new Vector3(0, 0, -0.1f), across, trim);
        WeaponRig.Visual("Grip", gun.Transform, Primitives.Box(new Vector3(0.035f, 0.1f, 0.045f)), new Vector3(0, -0.06f, 0.06f), MathUtil.FromEulerDegrees(-15f, 0f, 0f), body);
        var tank = WeaponRig.Visual("Tank", gun.Transform, Primitives.Sphere(0.055f, 16, 12), new Vector3(0, 0.06f, 0.05f), Quaternion.Identity,
            new Material(SlimeProjectile.Slime.WithAlpha(0.85f), "SlimeTank") { Emission = SlimeProjectile.SlimeDark * 0.5f, Transparent = true });
        tank.GetComponent<MeshRenderer>()!.CastShadows = false;
        WeaponRig.Visual("Nozzle", gun.Transform, Primitives.Sphere(0.03f, 12, 8), new Vector3(0, 0, -0.125f), Quaternion.Identity,
            new Material(SlimeProjectile.Slime, "SlimeNozzle") { Emission = SlimeProjectile.SlimeDark * 0.6f });
        var muzzle = WeaponRig.Child("ShootPoint", gun.Transform, new Vector3(0, 0, -0.16f));

        var controller = hand.AddComponent<SlimeController>();
        controller.objectToHit = gun.Transform;
        controller.shootPoint = muzzle.Transform;
        controller.bulletSpeed = BulletSpeed;
        controller.crosshair = BuildCrosshair();
        return hand;
    }

    /// <summary>A ring with a dot, hidden until the finger aims; it never takes a touch.</summary>
    public static SceneObject BuildCrosshair()
    {
        var canvasObject = SceneObject.CreateUI("Crosshair Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = 5;
        canvasObject.RectTransform!.Stretch();
        var crosshair = SceneObject.CreateUI(CrosshairName, canvasObject.Transform);
        crosshair.RectTransform!.SetSize(96f, 96f);
        var ring = crosshair.AddComponent<Image>();
        ring.Texture = Texture2D.Generate(64, 64, (x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32f));
            var tick = (MathF.Abs(x - 31.5f) < 2f || MathF.Abs(y - 31.5f) < 2f) && d > 14f && d < 30f;
            return (d > 24f && d < 29f) || d < 4f || tick ? Color.White : Color.White.WithAlpha(0f);
        }, "Crosshair");
        ring.Color = SlimeProjectile.Slime;
        ring.RaycastTarget = false;
        crosshair.SetActive(false);
        return crosshair;
    }
}

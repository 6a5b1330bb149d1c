using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;

namespace Knockabout.Game.Weapons;

/// <summary>
/// The plunger on the rig: a stubby launcher, a plain cord, and a red rubber cup on a wooden stick
/// that rides the cord's far end and sits where it lands, its stick pointing back at the player.
/// </summary>
public static class PlungerRig
{
    public const float CordWidth = 0.35f;

    public static readonly Color Rubber = Color.FromHex("#D62B2B");
    public static readonly Color Wood = Color.FromHex("#C8904E");
    public static readonly Color Cord = Color.FromHex("#E9DFC8");
    public static readonly Color CordShade = Color.FromHex("#B9A988");

    /// <summary>The cup's rest place in the launcher's mouth.</summary>
    public static readonly Vector3 CupRest = new(0f, 0f, -0.03f);

    /// <summary>Builds the plunger under <paramref name="parent"/>, switched off.</summary>
    public static SceneObject Build(Transform parent)
    {
        var hand = WeaponRig.Child(WeaponType.Plunger + "Hand", parent, WeaponRig.HandPosition);
        hand.SetActive(false);
        WeaponRig.Child("Tip", hand.Transform, new Vector3(0, 0, 0.15f));

        var gun = WeaponRig.Child("Launcher", hand.Transform, Vector3.Zero);
        gun.Transform.LocalRotation = MathUtil.FromEulerDegrees(-8f, 180f, 0f);
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        WeaponRig.Visual("Body", gun.Transform, Primitives.Cylinder(0.04f, 0.16f, 14), new Vector3(0, 0, 0.1f), along, new Material(Color.FromHex("#3C6FB4"), "PlungerLauncher"));
        WeaponRig.Visual("Band", gun.Transform, Primitives.Cylinder(0.043f, 0.025f, 14), new Vector3(0, 0, 0.04f), along, new Material(Color.FromHex("#F2C230"), "PlungerBand"));
        var stretch = WeaponRig.Child("StretchPoint", gun.Transform, Vector3.Zero);

        var cordMaterial = new Material(Color.White, RopeType.Plunger + "Rope")
        {
            MainTexture = Texture2D.Generate(8, 16, (_, y) => y / 4 % 2 == 0 ? Cord : CordShade, "PlungerCord"),
        };
        var stick = WeaponRig.Child("Cord", gun.Transform, Vector3.Zero);
        var cord = WeaponRig.Visual("CordMesh", stick.Transform, Primitives.Cylinder(0.03f, 2f, 8), new Vector3(0, 0, -1f), along, cordMaterial);
        cord.GetComponent<MeshRenderer>()!.CastShadows = false;
        var texture = stick.AddComponent<RopeTexture>();
        texture.material = cordMaterial;
        texture.repeatsPerUnit = 2f;
        // Drawn in, so that the cup sits at the mouth until the first shot.
        stick.Transform.LocalScale = new Vector3(CordWidth, CordWidth, 0f);
        var end = WeaponRig.Child("CordEnd", stick.Transform, new Vector3(0, 0, -2f));
        stick.SetActive(false);

        var cup = Cup(gun.Transform);

        var rope = hand.AddComponent<Plunger_Controller>();
        rope.ropeData = new RopeData
        {
            ropeType = RopeType.Plunger,
            ropeWeapon = gun.Transform,
            ropeStick = stick.Transform,
            stickStretchPoint = stretch.Transform,
            stickWidth = CordWidth,
            idleObjects = [],
            weaponHitSound = ClipType.Whoosh,
            weaponLoopSound = ClipType.Whoosh,
        };
        rope.plungerObject = cup;
        rope.ropeEnd = end.Transform;
        rope.plungerPosition = CupRest;

        var controller = hand.AddComponent<DragController_Mesh>();
        controller.stretchyStick = rope;
        controller.RaycastMask = WeaponRig.TouchMask;
        controller.HitBoxMask = WeaponRig.HitBoxMask;
        controller.addForceOnDrop = true;
        return hand;
    }

    /// <summary>
    /// The cup: its forward axis points back along the rope, so the rubber bell opens towards
    /// −z (onto what it sticks to) and the wooden stick runs along +z.
    /// </summary>
    private static SceneObject Cup(Transform gun)
    {
        var cup = WeaponRig.Child("PlungerCup", gun, CupRest);
        var forward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var rubber = new Material(Rubber, "PlungerRubber");
        WeaponRig.Visual("Bell", cup.Transform, Primitives.Cone(0.075f, 0.07f, 20), new Vector3(0, 0, 0.035f), forward, rubber);
        WeaponRig.Visual("Rim", cup.Transform, Primitives.Cylinder(0.078f, 0.012f, 20), new Vector3(0, 0, 0.004f), forward, rubber);
        WeaponRig.Visual("Stick", cup.Transform, Primitives.Cylinder(0.012f, 0.26f, 10), new Vector3(0, 0, 0.19f), forward, new Material(Wood, "PlungerStick"));
        foreach (var r in cup.GetComponentsInChildren<MeshRenderer>())
            r.CastShadows = false;
        cup.AddComponent<PlungerCupSize>().launcher = gun;
        return cup;
    }
}

using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;

namespace Knockabout.Game.Weapons;

/// <summary>
/// The whip on the rig: a leather handle that winds back and cracks forward, a braided lash that
/// stays curled at the handle until it flies out, and the animator whose "hit" state calls
/// <see cref="WhipController.ButtonDown"/> the moment the lash lands.
/// </summary>
public static class WhipRig
{
    /// <summary>Seconds of the "hit" state.</summary>
    public const float HitSeconds = 0.24f;

    /// <summary>Where in the "hit" state the lash lands (a share of it).</summary>
    public const float LandAt = 0.5f;

    /// <summary>Seconds from the press to the lash landing.</summary>
    public const float LandSeconds = HitSeconds * LandAt;

    public const float LashWidth = 0.4f;

    public static readonly Color Leather = Color.FromHex("#5A3418");
    public static readonly Color LeatherLight = Color.FromHex("#9A6434");
    public static readonly Color Grip = Color.FromHex("#2A1A10");

    /// <summary>Builds the whip under <paramref name="parent"/>, switched off.</summary>
    public static SceneObject Build(Transform parent)
    {
        var hand = WeaponRig.Child(WeaponType.Whip + "Hand", parent, WeaponRig.HandPosition);
        hand.SetActive(false);
        WeaponRig.Child("Tip", hand.Transform, new Vector3(0, 0, 0.15f));
        var swing = WeaponRig.Child("Swing", hand.Transform, Vector3.Zero);

        var gun = WeaponRig.Child("Handle", swing.Transform, Vector3.Zero);
        gun.Transform.LocalRotation = MathUtil.FromEulerDegrees(-8f, 180f, 0f);
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var leather = new Material(Color.White, "WhipHandle") { MainTexture = Braid(Leather, Grip, "WhipHandleBraid") };
        WeaponRig.Visual("Grip", gun.Transform, Primitives.Cylinder(0.022f, 0.22f, 12), new Vector3(0, 0, 0.1f), along, leather);
        WeaponRig.Visual("Pommel", gun.Transform, Primitives.Sphere(0.03f, 12, 8), new Vector3(0, 0, 0.22f), Quaternion.Identity, new Material(Grip, "WhipPommel"));
        WeaponRig.Visual("Collar", gun.Transform, Primitives.Cylinder(0.026f, 0.02f, 12), new Vector3(0, 0, -0.01f), along, new Material(LeatherLight, "WhipCollar"));
        var stretch = WeaponRig.Child("StretchPoint", gun.Transform, new Vector3(0, 0, -0.02f));

        var lashMaterial = new Material(Color.White, RopeType.Whip + "Rope") { MainTexture = Braid(Leather, LeatherLight, "WhipBraid") };
        var stick = WeaponRig.Child("Lash", gun.Transform, new Vector3(0, 0, -0.02f));
        var lash = WeaponRig.Visual("LashMesh", stick.Transform, Primitives.Cylinder(0.03f, 2f, 8), new Vector3(0, 0, -1f), along, lashMaterial);
        lash.GetComponent<MeshRenderer>()!.CastShadows = false;
        var texture = stick.AddComponent<RopeTexture>();
        texture.material = lashMaterial;
        texture.repeatsPerUnit = 5f;
        stick.SetActive(false);

        // The cracker: a pale tuft at the lash's end.
        var cracker = WeaponRig.Visual("Cracker", gun.Transform, Primitives.Capsule(0.018f, 0.09f, 8, 3), Vector3.Zero, along, new Material(Color.FromHex("#E8D6B0"), "WhipCracker"));
        cracker.SetActive(false);
        stick.AddComponent<RopeEnd>().tip = cracker;

        var curl = CurledLash(gun.Transform, lashMaterial);

        var rope = hand.AddComponent<StretchyStick>();
        rope.ropeData = new RopeData
        {
            ropeType = RopeType.Whip,
            ropeWeapon = gun.Transform,
            ropeStick = stick.Transform,
            stickStretchPoint = stretch.Transform,
            stickWidth = LashWidth,
            idleObjects = [curl],
            weaponHitSound = ClipType.WhipWeapon,
            weaponLoopSound = ClipType.WhipWeapon,
        };

        var animator = hand.AddComponent<Animator>();
        animator.AddState(WhipController.IdleState, new PoseClip("WhipIdle", 1f));
        animator.AddState(WhipController.HitState, new PoseClip("WhipHit", HitSeconds, loop: false))
            .AddEvent(LandAt, nameof(WhipController.ButtonDown));
        animator.SetDefaultState(WhipController.IdleState);

        var controller = hand.AddComponent<WhipController>();
        controller.whipAnimator = animator;
        controller.stretchyStick = rope;
        controller.RaycastMask = WeaponRig.TouchMask;
        controller.HitBoxMask = WeaponRig.HitBoxMask;
        controller.addForceOnDrop = true;

        var pose = hand.AddComponent<WhipLash>();
        pose.whipAnimator = animator;
        pose.swing = swing.Transform;
        return hand;
    }

    /// <summary>The lash at rest: a few links hanging from the handle in a loose curl.</summary>
    private static SceneObject CurledLash(Transform gun, Material material)
    {
        var curl = WeaponRig.Child("CurledLash", gun, new Vector3(0, 0, -0.02f));
        var at = Vector3.Zero;
        for (var i = 0; i < 6; i++)
        {
            // Out from the collar, then drooping and curling back under the handle.
            var angle = i * 0.55f;
            var step = new Vector3(0f, -MathF.Sin(angle) * 0.045f, -MathF.Cos(angle) * 0.045f);
            var mid = at + step * 0.5f;
            var link = WeaponRig.Visual("Link" + i, curl.Transform, Primitives.Capsule(0.011f, 0.05f, 8, 3), mid,
                MathUtil.LookRotation(Vector3.Normalize(step), Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), material);
            link.GetComponent<MeshRenderer>()!.CastShadows = false;
            at += step;
        }
        return curl;
    }

    /// <summary>A plaited pattern: two colours crossing on the diagonals.</summary>
    internal static Texture2D Braid(Color a, Color b, string name) => Texture2D.Generate(16, 16, (x, y) =>
        ((x + y) / 4 % 2 == 0) ^ ((x - y + 16) / 4 % 2 == 0) ? a : b, name);
}

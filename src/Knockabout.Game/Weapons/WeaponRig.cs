using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Props;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Weapons;

/// <summary>
/// Builds the player's weapon set under the camera: the weapons manager with one entry per
/// <see cref="WeaponType"/>, the force handler that throws released characters, and the three
/// grabbing hands (candy rope, spider rope, electric gun), each with its own gun, rope, dressing,
/// sounds and settings; the punching arm, the slime gun, the whip, the plunger and the freezing
/// hand. A weapon still to come (<see cref="WeaponType.None"/>) has an entry with no objects.
/// </summary>
public static class WeaponRig
{
    public const string WeaponsName = "Weapons";

    /// <summary>Where the hands sit in front of the camera: low on the right of the screen (the camera's right is its −X).</summary>
    public static readonly Vector3 HandPosition = new(-0.19f, -0.4f, 1.1f);

    /// <summary>
    /// Strength of a throw; see <see cref="ForceHandler"/>. Tuned with the bot's throws (the
    /// <c>throws</c> benchmark) together with the hands' <see cref="DragController_Mesh.DefaultMaxReleaseSpeed"/>:
    /// a released grown-up rises about 1.6 m and comes to rest about 5 m on, so most bodies stay in
    /// the picture and land where the player sees it, and one dragged onto another still strikes it.
    /// At 14, with bodies let go at up to 7 m/s, they rose 4 m and a third of them had left the picture a second later.
    /// </summary>
    public const float ThrowForce = 10f;

    /// <summary>Texture repeats a second the pulses run along a live wire's sparks, out from the gun.</summary>
    public const float SparkPulseSpeed = 4f;

    /// <summary>What a touch ray can hit: everything but the rig's own objects, the interface, the ignored layer and the hit boxes.</summary>
    public static readonly int TouchMask = ~(Layers.MaskOf(Layers.IgnoreRaycast) | Layers.MaskOf(GameLayers.UI) | Layers.MaskOf(GameLayers.Weapon) | Layers.MaskOf(GameLayers.HitBox));

    /// <summary>Tried when a touch reached no bone: the characters' generous hit boxes.</summary>
    public static readonly int HitBoxMask = Layers.MaskOf(GameLayers.HitBox);

    /// <summary>The look and feel of one grabbing hand.</summary>
    public sealed record HandStyle(
        WeaponType Weapon,
        RopeType Rope,
        Color RopeColor,
        Color RopeColor2,
        float StickWidth,
        Color GunColor,
        Color DressingColor,
        ClipType HitSound,
        ClipType LoopSound,
        float DragPower,
        float MaxDragSpeed = DragController_Mesh.DefaultMaxDragSpeed,
        bool PlayAnimations = false,
        string AnimString = "Fall",
        bool Glow = false,
        float RopeScroll = 0f);

    public static readonly HandStyle CandyRope = new(
        WeaponType.CandyRope, RopeType.Candy, Color.FromHex("#E8323C"), Color.FromHex("#FFF4F0"), 1f,
        Color.FromHex("#FF8FB8"), Color.FromHex("#E8323C"), ClipType.CandyRope, ClipType.CandyRope, DragPower: 0.75f);

    public static readonly HandStyle SpiderRope = new(
        WeaponType.SpiderRope, RopeType.SpiderWeb, Color.FromHex("#F4F6FA"), Color.FromHex("#B9C2D0"), 0.45f,
        Color.FromHex("#C62828"), Color.FromHex("#F4F6FA"), ClipType.RopeStretch, ClipType.RopeStretch, DragPower: 0.6f);

    public static readonly HandStyle ElectricGun = new(
        WeaponType.ElectricGun, RopeType.Electric, Color.FromHex("#7FF6FF"), Color.FromHex("#FFF59A"), 0.6f,
        Color.FromHex("#3A4452"), Color.FromHex("#9FFBFF"), ClipType.ElectricHit, ClipType.ElectricLoop, DragPower: 0.75f,
        PlayAnimations: true, AnimString: nameof(Anims.Electrocute), Glow: true, RopeScroll: 6f);

    /// <summary>Builds the weapons under <paramref name="camera"/>; the manager starts on its first frame.</summary>
    public static WeaponsManager Build(Transform camera)
    {
        var root = new SceneObject(WeaponsName, camera) { Layer = GameLayers.Weapon };
        root.SetActive(false);
        var manager = root.AddComponent<WeaponsManager>();
        root.AddComponent<ForceHandler>().forceAmount = ThrowForce;
        var hands = new Dictionary<WeaponType, SceneObject>();
        foreach (var style in new[] { CandyRope, SpiderRope, ElectricGun })
            hands[style.Weapon] = BuildHand(root.Transform, style);
        var (punch, fist) = BuildPunch(root.Transform);
        hands[WeaponType.SlimeGun] = SlimeGunRig.Build(root.Transform);
        hands[WeaponType.Whip] = WhipRig.Build(root.Transform);
        hands[WeaponType.Plunger] = PlungerRig.Build(root.Transform);
        hands[WeaponType.FreezingHand] = FreezingHandRig.Build(root.Transform);
        foreach (var type in Enum.GetValues<WeaponType>())
        {
            var data = new WeaponsData { weaponType = type };
            if (hands.TryGetValue(type, out var hand))
                data.objectsToEnable.Add(hand);
            else if (type == WeaponType.Punch)
                data.objectsToEnable.AddRange([punch, fist]);
            manager.weaponsData.Add(data);
        }
        root.SetActive(true);
        return manager;
    }

    /// <summary>One hand: the controller and the rope on the hand object, its tip first, then the gun with the stick and the dressing.</summary>
    public static SceneObject BuildHand(Transform parent, HandStyle style)
    {
        var hand = Child(style.Weapon + "Hand", parent, HandPosition);
        // Starts off: the weapons manager shows the equipped one.
        hand.SetActive(false);
        Child("Tip", hand.Transform, new Vector3(0, 0, 0.15f));

        var gun = Child("Gun", hand.Transform, Vector3.Zero);
        // At rest the gun's forward points back at the camera, as when it aims into the scene.
        gun.Transform.LocalRotation = MathUtil.FromEulerDegrees(-8f, 180f, 0f);
        var gunMaterial = new Material(style.GunColor, style.Weapon + "Gun");
        Visual("Body", gun.Transform, Primitives.Capsule(0.035f, 0.2f), new Vector3(0, 0, 0.09f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), gunMaterial);
        Visual("Muzzle", gun.Transform, Primitives.Cylinder(0.024f, 0.05f), new Vector3(0, 0, -0.01f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), new Material(Color.FromHex("#2B2B2B"), "Muzzle"));
        var stretch = Child("StretchPoint", gun.Transform, Vector3.Zero);

        var stick = Child("Stick", gun.Transform, Vector3.Zero);
        var ropeMaterial = new Material(Color.White, style.Rope + "Rope")
        {
            MainTexture = Stripes(style),
            Shading = style.Glow ? ShadingModel.Unlit : ShadingModel.Lit,
            Emission = style.Glow ? style.RopeColor * 0.6f : Color.Black,
        };
        // A stick 2 long along −z at scale 1, so that a z scale of half the distance spans it.
        var stickMesh = Visual("StickMesh", stick.Transform, Primitives.Cylinder(0.03f, 2f, 10), new Vector3(0, 0, -1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), ropeMaterial);
        stickMesh.GetComponent<MeshRenderer>()!.CastShadows = false;
        var texture = stick.AddComponent<RopeTexture>();
        texture.material = ropeMaterial;
        texture.repeatsPerUnit = style.Rope == RopeType.SpiderWeb ? 2f : 3f;
        texture.scrollSpeed = style.RopeScroll;
        if (style.Glow)
            AddArcs(stick, style);
        stick.SetActive(false);

        var loaded = new Material(style.DressingColor, style.Weapon + "Loaded") { Emission = style.Glow ? style.DressingColor * 0.8f : Color.Black };
        var dressing = Visual("Loaded", gun.Transform, Primitives.Sphere(0.032f, 12, 8), new Vector3(0, 0, -0.035f), Quaternion.Identity, loaded);
        // The same tip rides out on the rope and sticks where it lands.
        var end = Visual("RopeEnd", gun.Transform, Primitives.Sphere(0.07f, 12, 8), Vector3.Zero, Quaternion.Identity, loaded);
        end.SetActive(false);
        stick.AddComponent<RopeEnd>().tip = end;

        var rope = hand.AddComponent<StretchyStick>();
        rope.ropeData = new RopeData
        {
            ropeType = style.Rope,
            ropeWeapon = gun.Transform,
            ropeStick = stick.Transform,
            stickStretchPoint = stretch.Transform,
            stickWidth = style.StickWidth,
            idleObjects = [dressing],
            weaponHitSound = style.HitSound,
            weaponLoopSound = style.LoopSound,
        };
        var controller = hand.AddComponent<DragController_Mesh>();
        controller.stretchyStick = rope;
        controller.RaycastMask = TouchMask;
        controller.HitBoxMask = HitBoxMask;
        controller.addForceOnDrop = true;
        controller.DragPower = style.DragPower;
        controller.MaxDragSpeed = style.MaxDragSpeed;
        controller.PlayAnimations = style.PlayAnimations;
        controller.animString = style.AnimString;
        return hand;
    }

    /// <summary>Where the punching arm's shoulder sits in front of the camera: low on the right, its fist in sight.</summary>
    public static readonly Vector3 PunchPosition = new(-0.2f, -0.42f, 0.45f);

    /// <summary>The arm's length at rest, shoulder to fist; stretched 15 times it reaches 13.5 m.</summary>
    public const float ArmLength = 0.9f;

    /// <summary>Scale of the arm's stretch and retraction a second: the fist leaves at 27 m/s.</summary>
    public const float PunchSpeed = 30f;

    public const string CrosshairName = "Crosshair";

    /// <summary>
    /// The punching arm: the aiming rig (turned to face the camera, as the guns are, so that
    /// straight ahead is no rotation), the arm with its stretching sleeve and the glove riding on
    /// its tip, and the glove's body — a box tagged "Hit" that leads the glove and trails behind
    /// it by a physics step's travel. The body lives at the scene's root: only the physics moves it.
    /// </summary>
    public static (SceneObject Rig, SceneObject Fist) BuildPunch(Transform parent)
    {
        var rig = Child("PunchHand", parent, PunchPosition);
        rig.SetActive(false);
        rig.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 180f, 0f);
        var aim = rig.AddComponent<TargetObject>();

        var arm = Child("Arm", rig.Transform, Vector3.Zero);
        var controller = arm.AddComponent<HitController>();
        controller.animationSpeed = PunchSpeed;
        controller.startEase = Ease.Linear;
        controller.endEase = Ease.OutQuad;
        aim.objectToHit = controller;

        var stretch = Child("Stretch", arm.Transform, Vector3.Zero);
        controller.ObjToScale = stretch.Transform;
        var sleeve = new Material(Color.FromHex("#F2C6A0"), "PunchSleeve");
        var stripe = new Material(Color.FromHex("#E8323C"), "PunchStripe");
        // The sleeve runs along −z from the shoulder; scaled on z it reaches the target.
        var down = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Visual("Sleeve", stretch.Transform, Primitives.Cylinder(0.045f, ArmLength, 12), new Vector3(0, 0, -ArmLength / 2f), down, sleeve).GetComponent<MeshRenderer>()!.CastShadows = false;
        Visual("Stripe", stretch.Transform, Primitives.Cylinder(0.05f, ArmLength * 0.12f, 12), new Vector3(0, 0, -ArmLength * 0.82f), down, stripe);

        var glove = Child("Glove", arm.Transform, new Vector3(0, 0, -ArmLength));
        var leather = new Material(Color.FromHex("#D7263D"), "PunchGlove");
        Visual("Mitt", glove.Transform, Primitives.Sphere(0.1f, 16, 12), new Vector3(0, 0, -0.04f), Quaternion.Identity, leather).Transform.LocalScale = new Vector3(1f, 0.95f, 1.2f);
        Visual("Thumb", glove.Transform, Primitives.Sphere(0.045f, 10, 8), new Vector3(0.085f, -0.02f, 0f), Quaternion.Identity, leather);
        Visual("Cuff", glove.Transform, Primitives.Cylinder(0.075f, 0.07f, 14), new Vector3(0, 0, 0.07f), down, new Material(Color.FromHex("#FFF4F0"), "PunchCuff"));
        controller.particlePos = glove.Transform;

        var fist = new SceneObject("PunchFist") { Tag = PunchCollision.HitTag, Layer = GameLayers.Weapon };
        fist.SetActive(false);
        var body = fist.AddComponent<RigidBody>();
        body.Mass = 2f;
        body.UseGravity = false;
        body.AlwaysContinuous = true;
        var box = fist.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.24f, 0.24f, 0.5f);
        box.Center = new Vector3(0, 0, 0.12f);
        controller.boxCollider = box;
        var follow = fist.AddComponent<PunchFist>();
        follow.controller = controller;
        follow.tipLocal = new Vector3(0, 0, -ArmLength);
        follow.visual = glove.Transform;
        return (rig, fist);
    }

    /// <summary>The punching arm's aim marker on <paramref name="canvas"/>: a ring with a dot that lets the pointer through, hidden until aimed.</summary>
    public static RectTransform AddCrosshair(WeaponsManager weapons, Transform canvas)
    {
        var ring = ScreenKit.Shape(CrosshairName, canvas, ScreenKit.TopLeft, Vector2.Zero, new Vector2(110f), new Color(1f, 1f, 1f, 0.25f), ImageShape.Circle);
        ring.OutlineWidth = 8f;
        ring.OutlineColor = Color.White;
        ScreenKit.Shape("Dot", ring.Transform, ScreenKit.Center, Vector2.Zero, new Vector2(22f), Color.FromHex("#E8323C"), ImageShape.Circle);
        var rect = ring.RectTransform;
        rect.SceneObject.SetActive(false);
        foreach (var aim in weapons.GetComponentsInChildren<TargetObject>(includeInactive: true))
            aim.crosshair = rect;
        return rect;
    }

    /// <summary>Two crackling sparks around a live wire.</summary>
    private static void AddArcs(SceneObject stick, HandStyle style)
    {
        var arc = stick.AddComponent<ElectricArc>();
        // Bright pulses on a dimmer wire; the pulses run out along the sparks (see MaterialOffsetter).
        var pulses = Texture2D.Generate(16, 4, (x, _) => x < 6 ? Color.White : new Color(0.55f, 0.55f, 0.55f, 1f), style.Rope + "Pulses");
        var material = new Material(Color.White, style.Rope + "Spark") { Shading = ShadingModel.Unlit, Emission = style.RopeColor2, MainTexture = pulses };
        foreach (var (name, color, width) in new[] { ("SparkA", style.RopeColor2, 0.04f), ("SparkB", style.RopeColor, 0.028f) })
        {
            var line = Child(name, stick.Transform, Vector3.Zero).AddComponent<LineRenderer>();
            line.Width = width;
            line.StartColor = color;
            line.EndColor = color with { A = 0.8f };
            line.Material = material;
            line.TextureMode = LineTextureMode.Tile;
            var current = line.SceneObject.AddComponent<MaterialOffsetter>();
            current.scrollSpeedX = -SparkPulseSpeed;
            current.scrollSpeedY = 0f;
            arc.arcs.Add(line);
        }
    }

    /// <summary>Diagonal two-colour stripes: a candy cane, a twisted web strand, a wire's sparks.</summary>
    private static Texture2D Stripes(HandStyle style) => Texture2D.Generate(16, 16, (x, y) =>
        ((x + y) / 4) % 2 == 0 ? style.RopeColor : style.RopeColor2, style.Rope + "Stripes");

    internal static SceneObject Child(string name, Transform parent, Vector3 localPosition)
    {
        var obj = new SceneObject(name, parent) { Layer = GameLayers.Weapon };
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    internal static SceneObject Visual(string name, Transform parent, Mesh mesh, Vector3 localPosition, Quaternion localRotation, Material material)
    {
        var obj = Child(name, parent, localPosition);
        obj.Transform.LocalRotation = localRotation;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return obj;
    }
}

/*
 * Builds a person from primitive solids hung on a tree of joints, and poses it by turning those
 * joints. Build is the way in, as the constructor is private and leaves the joints unset. Place
 * and Pose overwrite what they set, whereas Tilt multiplies onto the root's present rotation, so
 * it belongs after Place and adds up if repeated without it. Limb arrays hold the left side at
 * index 0, towards +X, and the right at index 1; the figure faces +Z.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using EColor = Knockabout.Engine.Rendering.Color;

namespace Knockabout.Desktop.Showcase;

/// <summary>A jointed figure of primitives for the showcase, posed by joint angles in degrees.</summary>
internal sealed class ShowcaseFigure
{
    private static readonly EColor s_skin = EColor.FromHex("#F2C9A0");

    private ShowcaseFigure(SceneObject root) => Root = root;

    public SceneObject Root { get; }

    private Transform Hips { get; set; } = null!;
    private Transform Chest { get; set; } = null!;
    private Transform Head { get; set; } = null!;
    private Transform[] Arms { get; } = new Transform[2];
    private Transform[] Elbows { get; } = new Transform[2];
    private Transform[] Legs { get; } = new Transform[2];
    private Transform[] Knees { get; } = new Transform[2];

    /// <summary>
    /// With ice set, skin and shoes take the shirt's colour, the face and hair are left out, and
    /// the body materials use ice shading; the trousers keep the colour passed in.
    /// </summary>
    public static ShowcaseFigure Build(string name, EColor shirt, EColor trousers, bool ice = false)
    {
        var root = new SceneObject(name);
        var f = new ShowcaseFigure(root);
        Material Mat(EColor c) => new(c, name) { Shading = ice ? ShadingModel.Ice : ShadingModel.Lit };
        var shirtMat = Mat(shirt);
        var trouserMat = Mat(trousers);
        var skinMat = Mat(ice ? shirt : s_skin);
        var shoeMat = Mat(ice ? shirt : EColor.FromHex("#2A2A2A"));

        f.Hips = Joint("Pelvis", root.Transform, new Vector3(0f, 0.95f, 0f));
        // The quarter turn about Z lays the upright capsule across the hips. It turns the mesh
        // object, not the joint, so the chest and legs hung on the pelvis stay upright.
        ShowcaseScene.Solid("Pelvis Mesh", Primitives.Capsule(0.17f, 0.42f), trouserMat, f.Hips).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        f.Chest = Joint("Chest", f.Hips, new Vector3(0f, 0.05f, 0f));
        Mesh(ShowcaseScene.Solid("Torso", Primitives.Capsule(0.2f, 0.62f), shirtMat, f.Chest), new Vector3(0f, 0.3f, 0f));
        f.Head = Joint("Head", f.Chest, new Vector3(0f, 0.66f, 0f));
        Mesh(ShowcaseScene.Solid("Head Mesh", Primitives.Sphere(0.19f, 20, 14), skinMat, f.Head), new Vector3(0f, 0.19f, 0f));
        if (!ice)
        {
            var eye = new Material(EColor.FromHex("#1E1E28"), "Eye");
            Mesh(ShowcaseScene.Solid("Eye", Primitives.Sphere(0.03f, 8, 6), eye, f.Head), new Vector3(0.065f, 0.23f, 0.165f));
            Mesh(ShowcaseScene.Solid("Eye", Primitives.Sphere(0.03f, 8, 6), eye, f.Head), new Vector3(-0.065f, 0.23f, 0.165f));
            var mouth = ShowcaseScene.Solid("Mouth", Primitives.Capsule(0.018f, 0.1f, 8, 3), new Material(EColor.FromHex("#A8324A"), "Mouth"), f.Head);
            Mesh(mouth, new Vector3(0f, 0.12f, 0.175f));
            mouth.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            var hair = new Material(EColor.FromHex("#3A2A20"), "Hair");
            Mesh(ShowcaseScene.Solid("Hair", Primitives.Sphere(0.2f, 20, 10), hair, f.Head), new Vector3(0f, 0.25f, -0.025f)).Transform.LocalScale = new Vector3(1f, 0.72f, 1f);
        }
        for (var s = 0; s < 2; s++)
        {
            // Mirrors the shoulder and hip offsets; everything below them hangs straight down from
            // its parent joint and needs no sign.
            var side = s == 0 ? 1f : -1f;
            f.Arms[s] = Joint("Upper Arm", f.Chest, new Vector3(0.27f * side, 0.55f, 0f));
            Mesh(ShowcaseScene.Solid("Upper Arm Mesh", Primitives.Capsule(0.075f, 0.36f), shirtMat, f.Arms[s]), new Vector3(0f, -0.15f, 0f));
            f.Elbows[s] = Joint("Lower Arm", f.Arms[s], new Vector3(0f, -0.3f, 0f));
            Mesh(ShowcaseScene.Solid("Lower Arm Mesh", Primitives.Capsule(0.065f, 0.32f), skinMat, f.Elbows[s]), new Vector3(0f, -0.14f, 0f));
            Mesh(ShowcaseScene.Solid("Hand", Primitives.Sphere(0.075f, 10, 8), skinMat, f.Elbows[s]), new Vector3(0f, -0.32f, 0f));
            f.Legs[s] = Joint("Upper Leg", f.Hips, new Vector3(0.12f * side, -0.05f, 0f));
            Mesh(ShowcaseScene.Solid("Upper Leg Mesh", Primitives.Capsule(0.095f, 0.46f), trouserMat, f.Legs[s]), new Vector3(0f, -0.2f, 0f));
            f.Knees[s] = Joint("Lower Leg", f.Legs[s], new Vector3(0f, -0.42f, 0f));
            Mesh(ShowcaseScene.Solid("Lower Leg Mesh", Primitives.Capsule(0.08f, 0.44f), trouserMat, f.Knees[s]), new Vector3(0f, -0.2f, 0f));
            // With straight legs the foot's centre lies at 0.95 - 0.05 - 0.42 - 0.44 = 0.04, half
            // the box's height, so the sole is level with the root. Changing a leg offset without
            // the others lifts the figure off the ground or sinks it.
            Mesh(ShowcaseScene.Solid("Foot", Primitives.Box(new Vector3(0.13f, 0.08f, 0.24f)), shoeMat, f.Knees[s]), new Vector3(0f, -0.44f, 0.05f));
        }
        return f;
    }

    /// <summary>
    /// Takes the point between the feet and a yaw in degrees. The rotation is replaced outright,
    /// which drops any earlier Tilt.
    /// </summary>
    public void Place(Vector3 position, float yaw)
    {
        Root.Transform.Position = position;
        Root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
    }

    /// <summary>Tips the whole body forward (a body in flight).</summary>
    public void Tilt(float degrees) => Root.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);

    /// <summary>Arms and legs as (swing forward, spread sideways); negative swing lifts a limb forward.</summary>
    public void Pose((float Swing, float Spread) leftArm, (float Swing, float Spread) rightArm, float leftElbow, float rightElbow,
        (float Swing, float Spread) leftLeg, (float Swing, float Spread) rightLeg, float leftKnee, float rightKnee, float lean, float headTilt)
    {
        Arms[0].LocalRotation = Swing(leftArm.Swing, leftArm.Spread);
        // The right side's spread is negated so that a positive value moves either limb away from
        // the body: 20 turns the left arm by +20° and the right by -20° about Z.
        Arms[1].LocalRotation = Swing(rightArm.Swing, -rightArm.Spread);
        // Elbows and knees both take positive bends, but a positive turn about X carries a hanging
        // limb backwards. That suits the knee; the elbow is negated so the forearm comes forward.
        Elbows[0].LocalRotation = Swing(-leftElbow, 0f);
        Elbows[1].LocalRotation = Swing(-rightElbow, 0f);
        Legs[0].LocalRotation = Swing(leftLeg.Swing, leftLeg.Spread);
        Legs[1].LocalRotation = Swing(rightLeg.Swing, -rightLeg.Spread);
        Knees[0].LocalRotation = Swing(leftKnee, 0f);
        Knees[1].LocalRotation = Swing(rightKnee, 0f);
        // The head and arms hang on the chest, so a positive lean carries them forward with it
        // while the legs stay put.
        Chest.LocalRotation = Swing(lean, 0f);
        Head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, headTilt * MathUtil.Deg2Rad);
    }

    /// <summary>
    /// The right-hand factor acts first: the limb swings about X, then spreads about its parent's
    /// Z. A limb swung by -90 points along Z, so spread no longer changes its direction and only
    /// rolls it.
    /// </summary>
    private static Quaternion Swing(float swing, float spread)
        => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spread * MathUtil.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing * MathUtil.Deg2Rad);

    /// <summary>
    /// The joint's origin is the pivot, so a limb turns about its shoulder, hip, elbow or knee, and
    /// whatever is parented to it follows.
    /// </summary>
    private static Transform Joint(string name, Transform parent, Vector3 local)
    {
        var t = new SceneObject(name, parent).Transform;
        t.LocalPosition = local;
        return t;
    }

    /// <summary>
    /// Shifts a solid away from its joint's pivot and hands it back, so a call can go on to scale
    /// it, as the hair does.
    /// </summary>
    private static SceneObject Mesh(SceneObject obj, Vector3 local)
    {
        obj.Transform.LocalPosition = local;
        return obj;
    }
}

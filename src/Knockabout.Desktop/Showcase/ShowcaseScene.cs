/*
 * Fills a runtime with the showcase picture, entirely from code: sky, camera and sun first, then
 * ground, props, figures, rope, particles and the UI panel. The helpers return nothing and share
 * no fields; each adds its objects to the runtime that Build has made current. Positions are world
 * units with y up and the ground at y = 0, and several are matched by hand across helpers, such as
 * the sitter and the bench. Textures are generated from the fixed Hash function, so their noise is
 * the same on every run. Solid also serves SlingShotScene.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Flow;
using EColor = Knockabout.Engine.Rendering.Color;

namespace Knockabout.Desktop.Showcase;

/// <summary>
/// A still scene that shows what the renderer can do in one picture: posed characters, props, a
/// rope, particles, the sky and an open panel. Used by the screenshot smoke test and for judging the look.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";

    public static void Build(Runtime runtime)
    {
        // Must come first: the SceneObject constructors below are given no runtime and rely on the
        // current one.
        runtime.MakeCurrent();
        var settings = runtime.GetSystem<RenderSettings>();
        settings.Skybox = GameSkies.Day();

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        camObj.Transform.Position = new Vector3(0f, 3.4f, -6.5f);
        // Looks down the +z axis, dropping 2.3 over 10 units, a pitch of about 13 degrees.
        camObj.Transform.LookAt(new Vector3(0f, 1.1f, 3.5f));

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.05f;
        // Points down and away from the camera, so the sides facing the viewer are lit.
        sun.Transform.Forward = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.35f));

        Ground();
        Props();
        Characters();
        Rope();
        Effects();
        ShowcasePanel.Build();
    }

    private static void Ground()
    {
        var grass = Texture2D.Generate(64, 64, (x, y) =>
        {
            // Squares of 16 texels in two brightnesses: (20, 5) gives 1 + 0, odd, so 0.93. The
            // pattern repeats every 32 texels, which divides 64, so the squares continue across
            // tile borders.
            var stripe = ((x / 16) + (y / 16)) % 2 == 0 ? 1f : 0.93f;
            // The same noise goes to all three channels, so it changes the brightness with little
            // shift in hue.
            var n = Hash(x, y) * 0.06f;
            return new EColor((0.42f + n) * stripe, (0.72f + n) * stripe, (0.36f + n) * stripe);
        }, "Grass");
        var ground = Solid("Ground", Primitives.Plane(60f, 60f), new Material(EColor.White, "Grass") { MainTexture = grass, MainTextureScale = new Vector2(12f, 12f) });
        ground.Transform.Position = new Vector3(0f, 0f, 10f);
        ground.GetComponent<MeshRenderer>()!.CastShadows = false;

        var road = Solid("Path", Primitives.Box(new Vector3(2.6f, 0.04f, 40f)), new Material(EColor.FromHex("#E8B87A"), "Path"));
        // Half its 0.04 thickness above zero: the underside touches the ground and the top stands
        // clear of it, so the two surfaces don't flicker through each other.
        road.Transform.Position = new Vector3(0f, 0.02f, 12f);
        road.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    private static void Props()
    {
        var planks = Texture2D.Generate(32, 32, (x, y) =>
        {
            // Dark seams at x = 0 and 16 and at y = 0, 11 and 22 divide the texture into boards.
            var edge = x % 16 == 0 || y % 11 == 0 ? 0.7f : 1f;
            // Dividing x by 3 gives three neighbouring texels the same noise, which draws the
            // grain out into short streaks.
            var grain = 0.92f + Hash(x / 3, y) * 0.08f;
            return new EColor(0.78f * edge * grain, 0.55f * edge * grain, 0.32f * edge * grain);
        }, "Planks");
        var crateMat = new Material(EColor.White, "Crate") { MainTexture = planks };
        // Meshes are centred on their origin, so y is half the height for whatever stands on the
        // ground. The second crate rests on the first at 0.45 + 0.9 = 1.35.
        Place(Solid("Crate", Primitives.Box(0.9f), crateMat), new Vector3(-2.3f, 0.45f, 4.2f), 20f);
        Place(Solid("Crate", Primitives.Box(0.9f), crateMat), new Vector3(-2.1f, 1.35f, 4.3f), -8f);
        Place(Solid("Crate", Primitives.Box(0.9f), crateMat), new Vector3(-3.2f, 0.45f, 4.8f), 50f);

        var barrel = new Material(EColor.FromHex("#E0483E"), "Barrel");
        Place(Solid("Barrel", Primitives.Cylinder(0.38f, 1f, 20), barrel), new Vector3(2.6f, 0.5f, 3.2f), 0f);
        Place(Solid("Barrel", Primitives.Cylinder(0.38f, 1f, 20), barrel), new Vector3(3.3f, 0.5f, 3.9f), 0f);

        var cone = new Material(EColor.FromHex("#FF8A1F"), "Cone");
        Place(Solid("Cone", Primitives.Cone(0.25f, 0.7f, 16), cone), new Vector3(1.3f, 0.35f, 1.2f), 0f);

        // A bench for the sitting character.
        var wood = new Material(EColor.FromHex("#8A5A3A"), "Bench");
        Place(Solid("Bench Seat", Primitives.Box(new Vector3(1.8f, 0.1f, 0.5f)), wood), new Vector3(1.7f, 0.5f, 6.2f), -15f);
        // The legs are separate objects, so their places follow the seat's -15 degree turn by
        // hand: 0.7 along x goes with about 0.2 along z. Move or turn all three together.
        Place(Solid("Bench Leg", Primitives.Box(new Vector3(0.1f, 0.5f, 0.45f)), wood), new Vector3(1.0f, 0.25f, 6.0f), -15f);
        Place(Solid("Bench Leg", Primitives.Box(new Vector3(0.1f, 0.5f, 0.45f)), wood), new Vector3(2.4f, 0.25f, 6.4f), -15f);

        // Trees in the distance give depth and catch the fog.
        var trunk = new Material(EColor.FromHex("#6B4A2E"), "Trunk");
        var leaves = new Material(EColor.FromHex("#3E9C48"), "Leaves");
        foreach (var (x, z, s) in new[] { (-6f, 12f, 1.3f), (-4.5f, 18f, 1.6f), (5.5f, 11f, 1.2f), (7f, 17f, 1.7f), (-9f, 22f, 2f), (2f, 24f, 1.8f), (10f, 25f, 2.2f) })
        {
            // Every measure scales with s, which keeps the foot on the ground and the trunk's top
            // (1.6 s) inside the crown centred at 2.1 s. For s = 2 the trunk is 3.2 high and the
            // crown's centre is at 4.2.
            Place(Solid("Trunk", Primitives.Cylinder(0.15f * s, 1.6f * s, 10), trunk), new Vector3(x, 0.8f * s, z), 0f);
            Place(Solid("Leaves", Primitives.Sphere(0.9f * s, 14, 10), leaves), new Vector3(x, 2.1f * s, z), 0f);
        }
    }

    private static void Characters()
    {
        var dancer = ShowcaseFigure.Build("Dancer", EColor.FromHex("#3C7BE0"), EColor.FromHex("#2B2F45"));
        dancer.Place(new Vector3(-0.9f, 0f, 3.4f), 200f);
        dancer.Pose(leftArm: (-150f, 20f), rightArm: (-120f, -35f), leftElbow: 40f, rightElbow: 20f, leftLeg: (-25f, 0f), rightLeg: (10f, 0f), leftKnee: 40f, rightKnee: 5f, lean: -8f, headTilt: 12f);

        var sitter = ShowcaseFigure.Build("Waiter", EColor.FromHex("#E2B23A"), EColor.FromHex("#4B3A2A"));
        // Tied to the bench in Props: nearly the same x and z, and a yaw of 165, exactly half a
        // turn from the bench's -15, so the figure sits square to the seat.
        sitter.Place(new Vector3(1.7f, 0.12f, 6.35f), 165f);
        sitter.Pose(leftArm: (-20f, 10f), rightArm: (-40f, -15f), leftElbow: 60f, rightElbow: 80f, leftLeg: (-90f, 5f), rightLeg: (-90f, -5f), leftKnee: 90f, rightKnee: 90f, lean: 0f, headTilt: -10f);

        var waver = ShowcaseFigure.Build("Waver", EColor.FromHex("#D94F8A"), EColor.FromHex("#333A60"));
        waver.Place(new Vector3(0.8f, 0f, 2.4f), 160f);
        waver.Pose(leftArm: (0f, 15f), rightArm: (-170f, 0f), leftElbow: 10f, rightElbow: 35f, leftLeg: (5f, 0f), rightLeg: (-5f, 0f), leftKnee: 0f, rightKnee: 0f, lean: 3f, headTilt: 0f);

        var frozen = ShowcaseFigure.Build("Frozen", EColor.FromHex("#9FD8FF"), EColor.FromHex("#9FD8FF"), ice: true);
        frozen.Place(new Vector3(-1.9f, 0f, 5.6f), 200f);
        frozen.Pose(leftArm: (-90f, 40f), rightArm: (-90f, -40f), leftElbow: 0f, rightElbow: 0f, leftLeg: (-20f, 0f), rightLeg: (20f, 0f), leftKnee: 10f, rightKnee: 10f, lean: 5f, headTilt: 0f);

        var flyer = ShowcaseFigure.Build("Flyer", EColor.FromHex("#5BC46A"), EColor.FromHex("#3A3A3A"));
        flyer.Place(new Vector3(2.2f, 2.6f, 9f), 120f);
        flyer.Tilt(70f);
        flyer.Pose(leftArm: (-160f, 50f), rightArm: (-30f, -70f), leftElbow: 50f, rightElbow: 30f, leftLeg: (-40f, 15f), rightLeg: (30f, -10f), leftKnee: 70f, rightKnee: 20f, lean: 20f, headTilt: 25f);
    }

    private static void Rope()
    {
        var stripes = Texture2D.Generate(16, 4, (x, _) => x < 8 ? EColor.FromHex("#FF4F7B") : EColor.White, "Candy");
        var rope = new SceneObject("Rope").AddComponent<LineRenderer>();
        rope.Material = new Material(EColor.White, "Candy Rope") { MainTexture = stripes, MainTextureScale = new Vector2(3f, 1f), Shading = ShadingModel.Unlit };
        rope.TextureMode = LineTextureMode.Tile;
        rope.StartWidth = 0.12f;
        rope.EndWidth = 0.08f;
        var from = new Vector3(0.6f, 1.6f, -3.5f);
        // Ends beside the Waver, who stands at (0.8, 0, 2.4) with an arm raised; move them
        // together.
        var to = new Vector3(0.95f, 2.15f, 2.4f);
        const int n = 16;
        rope.PositionCount = n;
        for (var i = 0; i < n; i++)
        {
            // Dividing by n - 1 puts the last point exactly on the end (15 / 15 = 1); the cast
            // avoids integer division.
            var t = i / (float)(n - 1);
            // Half a sine wave: no sag at the ends and up to 0.35 in the middle. At i = 5, t is
            // 1/3 and the point hangs about 0.30 below the straight line.
            var sag = MathF.Sin(t * MathF.PI) * 0.35f;
            rope.SetPosition(i, Vector3.Lerp(from, to, t) - new Vector3(0f, sag, 0f));
        }
    }

    private static void Effects()
    {
        var sparks = new SceneObject("Hit Sparks").AddComponent<ParticleSystem>();
        sparks.Transform.Position = new Vector3(-0.9f, 1.7f, 3.2f);
        sparks.Looping = true;
        sparks.Duration = 0.8f;
        // 40 sparks at the start of each 0.8 second loop. Lifetimes reach 0.9, so the last of one
        // burst can overlap the next.
        sparks.Bursts.Add(new ParticleBurst(0f, 40));
        sparks.StartSpeedMin = 2f;
        sparks.StartSpeedMax = 5f;
        sparks.StartLifetimeMin = 0.5f;
        sparks.StartLifetimeMax = 0.9f;
        sparks.StartSizeMin = 0.08f;
        sparks.StartSizeMax = 0.16f;
        sparks.GravityModifier = 0.6f;
        sparks.Drag = 1.5f;
        sparks.StartColor = EColor.FromHex("#FFE066");
        sparks.StartColor2 = EColor.FromHex("#FF7A2E");
        sparks.VelocityStretch = 0.05f;

        var confetti = new SceneObject("Confetti").AddComponent<ParticleSystem>();
        confetti.Transform.Position = new Vector3(-0.4f, 3.4f, 7f);
        confetti.Looping = true;
        confetti.Duration = 2f;
        // At 40 a second and 2 to 3 seconds of life, about 100 pieces are in the air once the
        // system has run for 3 seconds.
        confetti.RateOverTime = 40f;
        confetti.Shape = ParticleShape.Sphere;
        confetti.ShapeRadius = 1.5f;
        confetti.StartSpeedMin = 0.2f;
        confetti.StartSpeedMax = 1f;
        confetti.StartLifetimeMin = 2f;
        confetti.StartLifetimeMax = 3f;
        confetti.StartSizeMin = 0.08f;
        confetti.StartSizeMax = 0.14f;
        confetti.GravityModifier = 0.08f;
        confetti.AngularVelocityMax = 360f;
        confetti.StartColor = EColor.FromHex("#FF5FA2");
        confetti.StartColor2 = EColor.FromHex("#4FD1FF");
        confetti.ColorOverLifeEnd = EColor.White;
        confetti.SizeOverLifeEnd = 1f;
        // A plain white texture gives hard-edged square pieces that take their colour from the
        // particle.
        confetti.Material = new Material(EColor.White, "Confetti") { MainTexture = Texture2D.Generate(2, 2, (_, _) => EColor.White, "Square"), Transparent = true };
    }

    /// <summary>
    /// Makes a visible object without a collider; a caller that needs physics adds its own, as
    /// SlingShotScene does. A null parent leaves it at the root.
    /// </summary>
    internal static SceneObject Solid(string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return obj;
    }

    /// <summary>
    /// Yaw is in degrees about the vertical axis and replaces the object's whole rotation.
    /// </summary>
    private static void Place(SceneObject obj, Vector3 position, float yaw)
    {
        obj.Transform.Position = position;
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
    }

    /// <summary>
    /// Repeatable noise from 0 to 1, both ends included: the same texel gives the same value, and
    /// (0, 0) gives 0.
    /// </summary>
    private static float Hash(int x, int y)
    {
        // Relies on unchecked arithmetic: the int product already overflows at x = 6 and has to
        // wrap, where a checked context would throw.
        var h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return (h & 0xFFFF) / 65535f;
    }
}

using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Characters;

/// <summary>
/// Builds a character's object graph from a <see cref="CharacterDescription"/>: a root with
/// <see cref="CharacterBody"/>, the animator (the ragdoll's pose source) and the ragdoll, whose
/// bone objects (one per <see cref="BoneId"/>, children of the root) carry the bodies and
/// colliders; under each bone, objects named "Visual" with the figure's parts (lofted torso,
/// tapering limbs, hands with a thumb, shoes, neck, head with ears and nose), which its colliders
/// wrap; a face driven by <see cref="BlendShapeFace"/>; then what the description's outfit and
/// head-wear put on. The character stands on the
/// root's origin facing +Z, with its left on +X.
/// </summary>
public static class CharacterBuilder
{
    /// <summary>Kilograms of a character of the standard height and build; others scale with their volume.</summary>
    public const float StandardMass = 20f;

    /// <summary>Registers a template that builds a fresh character each time it is spawned; <paramref name="finish"/> adds what the game needs on top.</summary>
    public static void RegisterTemplate(Resources templates, string name, CharacterDescription description, Action<SceneObject>? finish = null)
    {
        description.Validate();
        templates.Register(name, parent =>
        {
            var root = Build(description with { Name = name }, parent);
            finish?.Invoke(root);
            return root;
        });
    }

    /// <summary>
    /// The ragdoll layout of a description: the standard human's joints at its height and size,
    /// with bodies that wrap the figure the builder draws (a wider chest than waist, hips by
    /// <see cref="CharacterDescription.Hips"/>, a belly by <see cref="CharacterDescription.Belly"/>),
    /// widened by its build.
    /// </summary>
    public static RagdollLayout Layout(CharacterDescription d)
    {
        d.Validate();
        // A layout cannot change once made: characters of one figure share theirs within a runtime,
        // so a reload makes none again.
        return MeshCache.Shared(new LayoutKey(d.Scale, d.Build, d.HeadScale, d.Hips, d.Belly), static k => MakeLayout(k));
    }

    private readonly record struct LayoutKey(float Scale, float Build, float HeadScale, float Hips, float Belly);

    private static RagdollLayout MakeLayout(LayoutKey d)
    {
        var s = d.Scale;
        var g = d.Build;
        var wide = Widen(g);
        var standard = RagdollLayout.Default(CharacterDescription.StandardHeight * s, StandardMass * s * s * s * g * g);
        return new RagdollLayout(standard.Bones.Select(b => b.Bone switch
        {
            BoneId.Head => b with { Radius = b.Radius * d.HeadScale, ShapeCenter = b.ShapeCenter * d.HeadScale },
            BoneId.Pelvis => b with { BoxSize = new Vector3(0.33f * d.Hips * wide, b.BoxSize.Y / s, 0.20f * g + 0.04f * d.Belly) * s },
            BoneId.Spine => b with { BoxSize = new Vector3(0.29f * wide, b.BoxSize.Y / s, 0.19f * g + 0.13f * d.Belly) * s },
            BoneId.Chest => b with { BoxSize = new Vector3(0.37f * wide, b.BoxSize.Y / s, 0.21f * g + 0.02f * d.Belly) * s },
            BoneId.LeftUpperLeg or BoneId.RightUpperLeg => b with { Radius = 0.078f * s * g },
            BoneId.LeftHand or BoneId.RightHand or BoneId.LeftFoot or BoneId.RightFoot => b with { BoxSize = b.BoxSize with { X = b.BoxSize.X * g } },
            _ when b.Shape == BoneShape.Box => b with { BoxSize = b.BoxSize with { X = b.BoxSize.X * g, Z = b.BoxSize.Z * g } },
            _ => b with { Radius = b.Radius * g },
        }));
    }

    // Torsos widen less than limbs thicken with the build: the shoulder joints stay where they are,
    // and a torso as wide as the build would swallow the arms.
    private static float Widen(float build) => 1f + (build - 1f) * 0.45f;

    /// <summary>Builds a character under <paramref name="parent"/> (or at the scene root).</summary>
    public static SceneObject Build(CharacterDescription d, Transform? parent = null)
    {
        var layout = Layout(d);
        var root = new SceneObject(d.Name, parent);
        var body = root.AddComponent(new CharacterBody { Description = d });
        var animator = root.AddComponent<Animator>();
        animator.PoseScale = d.Scale;
        // The ragdoll moves the bones and shows the pose; the animator only supplies it.
        animator.ApplyPoseToBones = false;
        var ragdoll = RagdollAnimator.Create(root, layout, d.Layer);
        foreach (var handle in ragdoll.Bones)
            body.SetBone(handle.BoneId, handle.Transform);

        var m = new Materials(d);
        var s = d.Scale;
        var g = d.Build;
        var torso = TorsoRings(d);
        var sleeve = d.LongSleeves ? m.Shirt : m.Skin;
        var shin = d.Shorts ? m.Skin : m.Pants;
        foreach (var b in layout.Bones)
        {
            switch (b.Bone)
            {
                case BoneId.Pelvis:
                    Part(body, b.Bone, BodyMesh.Loft(torso[b.Bone], 14, "Hips"), Vector3.Zero, Quaternion.Identity, m.Pants);
                    break;
                case BoneId.Spine:
                    Part(body, b.Bone, BodyMesh.Loft(torso[b.Bone], 14, "Waist"), Vector3.Zero, Quaternion.Identity, m.Shirt);
                    break;
                case BoneId.Chest:
                    Part(body, b.Bone, BodyMesh.Loft(torso[b.Bone], 14, "Chest"), Vector3.Zero, Quaternion.Identity, m.Shirt);
                    break;
                case BoneId.Head:
                    var neck = MathF.Sqrt(g) * s;
                    Part(body, b.Bone, BodyMesh.Loft([new(0.09f * s, 0.043f * neck, 0.043f * neck), new(0.02f * s, 0.046f * neck, 0.046f * neck), new(-0.04f * s, 0.052f * neck, 0.05f * neck)], 10, "Neck"), new Vector3(0, 0, -0.008f * s), Quaternion.Identity, m.Skin);
                    BuildHead(body, d, m, b.ShapeCenter, b.Radius);
                    break;
                case BoneId.LeftUpperArm or BoneId.RightUpperArm:
                    Part(body, b.Bone, Primitives.Sphere(0.062f * s * g, 12, 8, "Shoulder"), new Vector3(0, -0.012f * s, 0), Quaternion.Identity, m.Shirt);
                    Part(body, b.Bone, BodyMesh.Limb(0.058f * s * g, 0.047f * s * g, 0.28f * s, 0.004f * s * g, 10, "UpperArm"), Vector3.Zero, Quaternion.Identity, m.Shirt);
                    break;
                case BoneId.LeftLowerArm or BoneId.RightLowerArm:
                    Part(body, b.Bone, BodyMesh.Limb(0.047f * s * g, 0.036f * s * g, 0.25f * s, 0.005f * s * g, 10, "LowerArm"), Vector3.Zero, Quaternion.Identity, sleeve);
                    break;
                case BoneId.LeftHand or BoneId.RightHand:
                    BuildHand(body, b.Bone, s, g, m.Skin);
                    break;
                case BoneId.LeftUpperLeg or BoneId.RightUpperLeg:
                    Part(body, b.Bone, BodyMesh.Limb(0.084f * s * g, 0.06f * s * g, 0.4f * s, 0f, 12, "UpperLeg"), Vector3.Zero, Quaternion.Identity, m.Pants);
                    break;
                case BoneId.LeftLowerLeg or BoneId.RightLowerLeg:
                    Part(body, b.Bone, BodyMesh.Limb(0.058f * s * g, 0.04f * s * g, 0.4f * s, 0.008f * s * g, 10, "LowerLeg"), Vector3.Zero, Quaternion.Identity, shin);
                    break;
                case BoneId.LeftFoot or BoneId.RightFoot:
                    Part(body, b.Bone, Shoe(s, g), Vector3.Zero, s_alongZ, m.Shoes);
                    break;
            }
        }
        d.Outfit?.Build(new CharacterFigure(body, layout, torso));
        return root;
    }

    // Turns a loft along +Y to run along +Z (its depth offset then points down).
    private static readonly Quaternion s_alongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>
    /// The cross-sections of the torso, in each torso bone's space: round hips, a narrower waist,
    /// a chest wider than the waist that slopes to the shoulders and the base of the neck.
    /// </summary>
    private static Dictionary<BoneId, LoftRing[]> TorsoRings(CharacterDescription d)
    {
        var s = d.Scale;
        var w = Widen(d.Build) * s;
        var z = d.Build * s;
        var hips = d.Hips;
        var belly = d.Belly;
        LoftRing R(float y, float halfWidth, float halfDepth, float forward = 0f) => new(y * s, halfWidth * w, halfDepth * z, forward * s);
        return new Dictionary<BoneId, LoftRing[]>
        {
            [BoneId.Pelvis] =
            [
                R(0.12f, 0.132f + 0.02f * (hips - 1f), 0.088f + 0.03f * belly, 0.02f * belly),
                R(0.06f, 0.148f * (0.5f + 0.5f * hips), 0.096f + 0.025f * belly, 0.015f * belly),
                R(0f, 0.163f * hips, 0.1f),
                R(-0.05f, 0.158f * hips, 0.097f, -0.004f),
                R(-0.09f, 0.12f * hips, 0.08f),
                R(-0.11f, 0f, 0f),
            ],
            [BoneId.Spine] =
            [
                R(0.21f, 0.155f, 0.098f),
                R(0.14f, 0.143f, 0.094f + 0.035f * belly, 0.025f * belly),
                R(0.06f, 0.133f, 0.09f + 0.065f * belly, 0.045f * belly),
                R(0f, 0.132f, 0.088f + 0.055f * belly, 0.04f * belly),
                R(-0.05f, 0.133f, 0.087f + 0.03f * belly, 0.02f * belly),
            ],
            [BoneId.Chest] =
            [
                R(0.255f, 0.066f, 0.05f, -0.005f),
                R(0.245f, 0.13f, 0.078f),
                R(0.222f, 0.178f, 0.094f),
                R(0.185f, 0.19f, 0.104f, 0.006f),
                R(0.12f, 0.186f, 0.11f, 0.012f),
                R(0.05f, 0.17f, 0.104f, 0.008f + 0.01f * belly),
                R(-0.02f, 0.158f, 0.1f + 0.015f * belly, 0.01f * belly),
            ],
        };
    }

    // A mitten of a hand with its thumb forward, as a hand hangs at the side, palm to the thigh.
    private static void BuildHand(CharacterBody body, BoneId bone, float s, float g, Material skin)
    {
        var x = g * s;
        LoftRing R(float y, float halfWidth, float halfDepth) => new(y * s, halfWidth * x, halfDepth * s);
        Part(body, bone, BodyMesh.Loft([R(0.012f, 0.019f, 0.025f), R(-0.01f, 0.029f, 0.039f), R(-0.06f, 0.032f, 0.045f), R(-0.105f, 0.029f, 0.043f), R(-0.14f, 0.021f, 0.033f), R(-0.16f, 0f, 0f)], 10, "Hand"),
            Vector3.Zero, Quaternion.Identity, skin);
        Part(body, bone, BodyMesh.Limb(0.017f * x, 0.013f * x, 0.045f * s, 0f, 8, "Thumb"), new Vector3(0, -0.03f * s, 0.03f * s),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -40f * MathF.PI / 180f), skin);
    }

    // A shoe from toe to heel (along +Y before it is turned), its sole just above the ground.
    private static Mesh Shoe(float s, float g)
    {
        var x = g * s;
        LoftRing R(float along, float halfWidth, float halfHeight, float below) => new(along * s, halfWidth * x, halfHeight * s, below * s);
        return BodyMesh.Loft(
        [
            R(0.185f, 0.022f, 0.016f, 0.066f),
            R(0.17f, 0.043f, 0.03f, 0.058f),
            R(0.12f, 0.053f, 0.036f, 0.051f),
            R(0.05f, 0.051f, 0.043f, 0.045f),
            R(-0.02f, 0.047f, 0.046f, 0.042f),
            R(-0.06f, 0.043f, 0.042f, 0.044f),
            R(-0.078f, 0.034f, 0.034f, 0.046f),
        ], 12, "Shoe");
    }

    internal static MeshRenderer Part(CharacterBody body, BoneId bone, Mesh mesh, Vector3 offset, Quaternion rotation, Material material, Vector3? scale = null)
    {
        var visual = new SceneObject("Visual", body.GetBone(bone)!);
        visual.Transform.LocalPosition = offset;
        visual.Transform.LocalRotation = rotation;
        if (scale is { } k)
            visual.Transform.LocalScale = k;
        var r = visual.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        body.AddRenderer(r);
        return r;
    }

    private static void BuildHead(CharacterBody body, CharacterDescription d, Materials m, Vector3 center, float radius)
    {
        var head = body.GetBone(BoneId.Head)!;
        Part(body, BoneId.Head, Primitives.Sphere(radius, 18, 12, "Head"), center, Quaternion.Identity, m.Skin);
        foreach (var side in new[] { 1f, -1f })
            Part(body, BoneId.Head, Primitives.Sphere(0.22f * radius, 8, 6, "Ear"), center + new Vector3(0.97f * side * radius, -0.05f * radius, -0.06f * radius), Quaternion.Identity, m.Skin, new Vector3(0.45f, 1f, 0.75f));
        Part(body, BoneId.Head, Primitives.Sphere(0.16f * radius, 8, 6, "Nose"), center + new Vector3(0, -0.2f * radius, 0.95f * radius), Quaternion.Identity, m.Skin, new Vector3(0.9f, 1f, 0.8f));

        var (faceMesh, shapes) = FaceMesh.Build(center, radius, d.HairColor);
        var faceObj = new SceneObject("Face", head);
        var faceRenderer = faceObj.AddComponent<MeshRenderer>();
        faceRenderer.Material = m.Face;
        faceRenderer.CastShadows = false;
        var face = faceObj.AddComponent<BlendShapeFace>();
        face.Initialize(faceRenderer, faceMesh, shapes);
        body.Face = face;
        body.AddRenderer(faceRenderer);

        d.HeadWear?.Build(new CharacterHead(body, center, radius));
    }

    private sealed class Materials(CharacterDescription d)
    {
        public Material Skin { get; } = new(d.Skin, "Skin");
        public Material Shirt { get; } = new(d.Shirt, "Shirt");
        public Material Pants { get; } = new(d.Pants, "Pants");
        public Material Shoes { get; } = new(d.Shoes, "Shoes");
        public Material Face { get; } = new(Color.White, "Face");
    }
}

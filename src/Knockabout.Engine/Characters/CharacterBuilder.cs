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
/// colliders; under each bone, objects named "Visual" with primitive meshes shaped after its
/// collider; and a face driven by <see cref="BlendShapeFace"/>. The character stands on the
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

    /// <summary>The ragdoll layout of a description: the standard human at its height and size, widened by its build.</summary>
    public static RagdollLayout Layout(CharacterDescription d)
    {
        d.Validate();
        var s = d.Scale;
        var g = d.Build;
        var standard = RagdollLayout.Default(CharacterDescription.StandardHeight * s, StandardMass * s * s * s * g * g);
        return new RagdollLayout(standard.Bones.Select(b => b.Bone switch
        {
            BoneId.Head => b with { Radius = b.Radius * d.HeadScale, ShapeCenter = b.ShapeCenter * d.HeadScale },
            BoneId.LeftHand or BoneId.RightHand or BoneId.LeftFoot or BoneId.RightFoot => b with { BoxSize = b.BoxSize with { X = b.BoxSize.X * g } },
            _ when b.Shape == BoneShape.Box => b with { BoxSize = b.BoxSize with { X = b.BoxSize.X * g, Z = b.BoxSize.Z * g } },
            _ => b with { Radius = b.Radius * g },
        }));
    }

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
        var sleeve = d.LongSleeves ? m.Shirt : m.Skin;
        foreach (var b in layout.Bones)
        {
            var c = b.ShapeCenter;
            switch (b.Bone)
            {
                case BoneId.Pelvis:
                    Part(body, b.Bone, Primitives.Capsule(b.BoxSize.Y / 2f, b.BoxSize.X, 12, 4), c, s_sideways, m.Pants);
                    break;
                case BoneId.Spine:
                    Part(body, b.Bone, Primitives.Capsule(b.BoxSize.X * 0.45f, b.BoxSize.Y * 2.4f, 12, 4), c, Quaternion.Identity, m.Shirt, s_flat);
                    break;
                case BoneId.Chest:
                    Part(body, b.Bone, Primitives.Capsule(b.BoxSize.X * 0.42f, b.BoxSize.Y * 1.25f, 12, 4), c, Quaternion.Identity, m.Shirt, s_flat);
                    Part(body, b.Bone, Primitives.Capsule(b.BoxSize.Z * 0.36f, b.BoxSize.X * 1.18f, 12, 4), c + new Vector3(0, b.BoxSize.Y * 0.3f, 0), s_sideways, m.Shirt);
                    break;
                case BoneId.Head:
                    Part(body, b.Bone, Primitives.Cylinder(b.Radius * 0.4f, c.Y, 10, "Neck"), new Vector3(0, c.Y * 0.3f, 0), Quaternion.Identity, m.Skin);
                    BuildHead(body, d, m, c, b.Radius);
                    break;
                case BoneId.LeftUpperArm or BoneId.RightUpperArm:
                    Part(body, b.Bone, Capsule(b), c, Quaternion.Identity, m.Shirt);
                    break;
                case BoneId.LeftLowerArm or BoneId.RightLowerArm:
                    Part(body, b.Bone, Capsule(b), c, Quaternion.Identity, sleeve);
                    break;
                case BoneId.LeftHand or BoneId.RightHand:
                    Part(body, b.Bone, Primitives.Capsule(b.BoxSize.X * 0.5f, b.BoxSize.Y * 0.75f, 10, 3, "Hand"), c * 0.7f, Quaternion.Identity, m.Skin, new Vector3(1f, 1f, b.BoxSize.Z / b.BoxSize.X));
                    break;
                case BoneId.LeftUpperLeg or BoneId.RightUpperLeg or BoneId.LeftLowerLeg or BoneId.RightLowerLeg:
                    Part(body, b.Bone, Capsule(b), c, Quaternion.Identity, m.Pants);
                    break;
                case BoneId.LeftFoot or BoneId.RightFoot:
                    Part(body, b.Bone, Primitives.Box(b.BoxSize, "Foot"), c, Quaternion.Identity, m.Shoes);
                    break;
            }
        }
        return root;
    }

    private static readonly Quaternion s_sideways = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    // Torsos are flatter front to back than side to side.
    private static readonly Vector3 s_flat = new(1f, 1f, 0.75f);

    private static Mesh Capsule(RagdollBoneLayout b) => Primitives.Capsule(b.Radius, MathF.Max(b.Length, 2f * b.Radius), 12, 4);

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
        Part(body, BoneId.Head, Primitives.Sphere(radius, 16, 10, "Head"), center, Quaternion.Identity, m.Skin);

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

using System.Numerics;

namespace Knockabout.Engine;

/// <summary>
/// Builds a character's object graph from a <see cref="CharacterDescription"/>: a root with the
/// ragdoll, the animator and <see cref="CharacterBody"/>; a bone hierarchy (pelvis → spine →
/// chest → head and arms; pelvis → legs) in the bind pose, standing on the root's origin and
/// facing +Z; one or two primitive meshes per bone on child objects named "Visual"; and a face
/// driven by <see cref="BlendShapeFace"/>.
/// </summary>
public static class CharacterBuilder
{
    /// <summary>Where each bone sits in its parent's frame for the standard character, and its parent.</summary>
    public static IReadOnlyDictionary<BoneId, (BoneId? Parent, Vector3 Offset)> StandardLayout { get; } = new Dictionary<BoneId, (BoneId?, Vector3)>
    {
        [BoneId.Pelvis] = (null, new Vector3(0, 0.97f, 0)),
        [BoneId.Spine] = (BoneId.Pelvis, new Vector3(0, 0.10f, 0)),
        [BoneId.Chest] = (BoneId.Spine, new Vector3(0, 0.20f, 0)),
        [BoneId.Head] = (BoneId.Chest, new Vector3(0, 0.27f, 0)),
        [BoneId.LeftUpperArm] = (BoneId.Chest, new Vector3(0.2f, 0.21f, 0)),
        [BoneId.LeftLowerArm] = (BoneId.LeftUpperArm, new Vector3(0, -0.29f, 0)),
        [BoneId.LeftHand] = (BoneId.LeftLowerArm, new Vector3(0, -0.26f, 0)),
        [BoneId.RightUpperArm] = (BoneId.Chest, new Vector3(-0.2f, 0.21f, 0)),
        [BoneId.RightLowerArm] = (BoneId.RightUpperArm, new Vector3(0, -0.29f, 0)),
        [BoneId.RightHand] = (BoneId.RightLowerArm, new Vector3(0, -0.26f, 0)),
        [BoneId.LeftUpperLeg] = (BoneId.Pelvis, new Vector3(0.1f, -0.04f, 0)),
        [BoneId.LeftLowerLeg] = (BoneId.LeftUpperLeg, new Vector3(0, -0.42f, 0)),
        [BoneId.LeftFoot] = (BoneId.LeftLowerLeg, new Vector3(0, -0.42f, 0)),
        [BoneId.RightUpperLeg] = (BoneId.Pelvis, new Vector3(-0.1f, -0.04f, 0)),
        [BoneId.RightLowerLeg] = (BoneId.RightUpperLeg, new Vector3(0, -0.42f, 0)),
        [BoneId.RightFoot] = (BoneId.RightLowerLeg, new Vector3(0, -0.42f, 0)),
    };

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

    /// <summary>Builds a character under <paramref name="parent"/> (or at the scene root).</summary>
    public static SceneObject Build(CharacterDescription d, Transform? parent = null)
    {
        d.Validate();
        var s = d.Scale;
        var g = d.Build;
        var root = new SceneObject(d.Name, parent);
        var body = root.AddComponent(new CharacterBody { Description = d });
        var materials = new Materials(d);

        // Bone ids list parents before their children.
        foreach (var bone in Enum.GetValues<BoneId>())
        {
            var (parentBone, offset) = StandardLayout[bone];
            var parentTransform = parentBone is { } p ? body.GetBone(p)! : root.Transform;
            var obj = new SceneObject(bone.ToString(), parentTransform);
            obj.Transform.LocalPosition = Widen(bone, offset, g) * s;
            body.SetBone(bone, obj.Transform);
        }

        var skin = materials.Skin;
        var sleeve = d.LongSleeves ? materials.Shirt : skin;
        Part(body, BoneId.Pelvis, Capsule(0.11f * g, 0.36f * g, s), new Vector3(0, -0.01f, 0), Sideways, materials.Pants, s);
        Part(body, BoneId.Spine, Capsule(0.12f * g, 0.32f, s), new Vector3(0, 0.08f, 0), Quaternion.Identity, materials.Shirt, s);
        Part(body, BoneId.Chest, Capsule(0.14f * g, 0.3f, s), new Vector3(0, 0.08f, 0), Quaternion.Identity, materials.Shirt, s);
        Part(body, BoneId.Chest, Capsule(0.1f * g, 0.46f * g, s), new Vector3(0, 0.19f, 0), Sideways, materials.Shirt, s);
        Part(body, BoneId.Head, Primitives.Cylinder(0.045f * g * s, 0.1f * s, 10, "Neck"), new Vector3(0, 0.03f, 0), Quaternion.Identity, skin, s);
        foreach (var side in new[] { (BoneId.LeftUpperArm, BoneId.LeftLowerArm, BoneId.LeftHand), (BoneId.RightUpperArm, BoneId.RightLowerArm, BoneId.RightHand) })
        {
            Part(body, side.Item1, Capsule(0.052f * g, 0.32f, s), new Vector3(0, -0.14f, 0), Quaternion.Identity, materials.Shirt, s);
            Part(body, side.Item2, Capsule(0.044f * g, 0.29f, s), new Vector3(0, -0.13f, 0), Quaternion.Identity, sleeve, s);
            Part(body, side.Item3, Primitives.Sphere(0.05f * s, 10, 6, "Hand"), new Vector3(0, -0.045f, 0), Quaternion.Identity, skin, s, new Vector3(0.9f, 1.25f, 0.7f));
        }
        foreach (var side in new[] { (BoneId.LeftUpperLeg, BoneId.LeftLowerLeg, BoneId.LeftFoot), (BoneId.RightUpperLeg, BoneId.RightLowerLeg, BoneId.RightFoot) })
        {
            Part(body, side.Item1, Capsule(0.075f * g, 0.47f, s), new Vector3(0, -0.2f, 0), Quaternion.Identity, materials.Pants, s);
            Part(body, side.Item2, Capsule(0.058f * g, 0.45f, s), new Vector3(0, -0.2f, 0), Quaternion.Identity, materials.Pants, s);
            Part(body, side.Item3, Primitives.Box(new Vector3(0.11f * g, 0.08f, 0.25f) * s, "Foot"), new Vector3(0, -0.05f, 0.06f), Quaternion.Identity, materials.Shoes, s);
        }
        BuildHead(body, d, materials, s);

        var animator = root.AddComponent<Animator>();
        animator.PoseScale = s;
        animator.BindBones(body.Bones);
        root.AddComponent<RagdollAnimator>();
        return root;
    }

    private static readonly Quaternion Sideways = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    // Shoulders and hips sit wider on a heavier build.
    private static Vector3 Widen(BoneId bone, Vector3 offset, float build) => bone switch
    {
        BoneId.LeftUpperArm or BoneId.RightUpperArm or BoneId.LeftUpperLeg or BoneId.RightUpperLeg => offset with { X = offset.X * (0.6f + 0.4f * build) },
        _ => offset,
    };

    private static Mesh Capsule(float radius, float length, float scale)
        => Primitives.Capsule(radius * scale, MathF.Max(length, 2f * radius) * scale, 12, 4);

    private static MeshRenderer Part(CharacterBody body, BoneId bone, Mesh mesh, Vector3 offset, Quaternion rotation, Material material, float s, Vector3? scale = null)
    {
        var visual = new SceneObject("Visual", body.GetBone(bone)!);
        visual.Transform.LocalPosition = offset * s;
        visual.Transform.LocalRotation = rotation;
        if (scale is { } k)
            visual.Transform.LocalScale = k;
        var r = visual.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        body.AddRenderer(r);
        return r;
    }

    private static void BuildHead(CharacterBody body, CharacterDescription d, Materials m, float s)
    {
        var radius = 0.115f * d.HeadScale * s;
        var center = new Vector3(0, 0.07f * s + radius, 0);
        var head = body.GetBone(BoneId.Head)!;
        var skull = Part(body, BoneId.Head, Primitives.Sphere(radius, 16, 10, "Head"), Vector3.Zero, Quaternion.Identity, m.Skin, 1f);
        skull.Transform.LocalPosition = center;

        var (faceMesh, shapes) = FaceMesh.Build(center, radius, d.HairColor);
        var faceObj = new SceneObject("Face", head);
        var faceRenderer = faceObj.AddComponent<MeshRenderer>();
        faceRenderer.Material = m.Face;
        faceRenderer.CastShadows = false;
        var face = faceObj.AddComponent<BlendShapeFace>();
        face.Initialize(faceRenderer, faceMesh, shapes);
        body.Face = face;
        body.AddRenderer(faceRenderer);

        var r = radius;
        void Wear(Mesh mesh, Vector3 at, Material material, Vector3? scale = null)
            => Part(body, BoneId.Head, mesh, Vector3.Zero, Quaternion.Identity, material, 1f, scale).Transform.LocalPosition = center + at;
        switch (d.Hair)
        {
            case HairStyle.Short:
                Wear(Primitives.Sphere(r * 1.08f, 16, 8, "Hair"), new Vector3(0, 0.62f * r, -0.12f * r), m.Hair, new Vector3(1f, 0.55f, 1f));
                break;
            case HairStyle.Long:
                Wear(Primitives.Sphere(r * 1.1f, 16, 8, "Hair"), new Vector3(0, 0.6f * r, -0.12f * r), m.Hair, new Vector3(1f, 0.58f, 1f));
                Wear(Primitives.Box(new Vector3(1.8f * r, 1.8f * r, 0.5f * r), "Hair"), new Vector3(0, -0.2f * r, -0.7f * r), m.Hair);
                break;
            case HairStyle.Cap:
                Wear(Primitives.Sphere(r * 1.08f, 16, 8, "Cap"), new Vector3(0, 0.62f * r, -0.12f * r), m.Hat, new Vector3(1f, 0.55f, 1f));
                Wear(Primitives.Box(new Vector3(1.3f * r, 0.07f * r, 0.8f * r), "Brim"), new Vector3(0, 0.5f * r, 0.9f * r), m.Hat);
                break;
            case HairStyle.TopHat:
                Wear(Primitives.Cylinder(0.72f * r, 1.3f * r, 16, "Hat"), new Vector3(0, 1.35f * r, 0), m.Hat);
                Wear(Primitives.Cylinder(1.35f * r, 0.08f * r, 20, "Brim"), new Vector3(0, 0.72f * r, 0), m.Hat);
                break;
            case HairStyle.Helmet:
                Wear(Primitives.Sphere(r * 1.15f, 16, 8, "Helmet"), new Vector3(0, 0.65f * r, -0.1f * r), m.Hat, new Vector3(1f, 0.6f, 1f));
                break;
        }
    }

    private sealed class Materials(CharacterDescription d)
    {
        public Material Skin { get; } = new(d.Skin, "Skin");
        public Material Shirt { get; } = new(d.Shirt, "Shirt");
        public Material Pants { get; } = new(d.Pants, "Pants");
        public Material Shoes { get; } = new(d.Shoes, "Shoes");
        public Material Hair { get; } = new(d.HairColor, "Hair");
        public Material Hat { get; } = new(d.HatColor, "Hat");
        public Material Face { get; } = new(Color.White, "Face");
    }
}

using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Characters;

/// <summary>
/// Gives a character template its hit areas: a <see cref="HitDetector"/> on a generous trigger
/// box around the standing body (the template's own "HitBox" child, or one made here), and a
/// <see cref="HitEnabler"/> whose hit mesh on every bone is a soft glow with a variant per rope
/// kind (candy first, spider web second, as authored templates hold them), made on the bone's
/// first grab.
/// </summary>
public static class HitAreas
{
    public const string HitBoxName = "HitBox";
    public const string HitMeshName = "HitMesh";

    /// <summary>Adds the hit box and the hit meshes to the character on <paramref name="root"/> (which holds the ragdoll).</summary>
    public static void AddTo(SceneObject root)
    {
        if (root.GetComponent<RagdollAnimator>() is not { IsBuilt: true } ragdoll)
        {
            Log.Warning($"'{root.Name}' has no built ragdoll; it gets no hit areas.");
            return;
        }
        IgnoreHitBoxCollisions();
        // A template may have built its own box already; it then only needs the detector.
        var box = root.Transform.Find(HitBoxName)?.SceneObject;
        if (box?.GetComponent<Collider>() is null)
        {
            var (min, max) = Bounds(ragdoll);
            box = new SceneObject(HitBoxName, root.Transform) { Layer = GameLayers.HitBox };
            box.Transform.LocalPosition = (min + max) / 2f;
            // Wider and deeper than the body so a tap beside a thin limb still counts.
            var size = max - min;
            box.AddComponent(new BoxCollider { Size = new Vector3(size.X + 0.3f, size.Y + 0.1f, size.Z + 0.3f), IsTrigger = true });
        }
        box!.AddComponent<HitDetector>().characterRagdoll = ragdoll;

        var enabler = root.AddComponent<HitEnabler>();
        var bones = ragdoll.Bones;
        enabler.boneMappings.Capacity = bones.Count;
        // A character is grabbed by a few bones in its life, if at all: each bone's glow and its
        // variants are made on the bone's first grab (BoneMapping.EnableHitMesh), not here.
        for (var i = 0; i < bones.Count; i++)
            enabler.boneMappings.Add(new BoneMapping { boneID = bones[i].BoneId, glowBone = bones[i] });
    }

    /// <summary>
    /// Makes the hidden glow of <paramref name="bone"/> with its variants, the hit mesh of
    /// <paramref name="mapping"/>; nothing when the bone is gone.
    /// </summary>
    internal static void BuildGlow(BoneMapping mapping, BoneHandle bone)
    {
        if (bone.SceneObject.IsDestroyed)
            return;
        var radius = BoneRadius(bone);
        var centre = bone.Colliders.Count > 0 ? bone.Colliders[0].Center : Vector3.Zero;
        var mesh = Glow(HitMeshName, bone.Transform, centre, radius * 1.15f, s_glow.Value);
        // The variants sit around the hit mesh, a little larger than it.
        foreach (var (rope, name, material) in s_variants.Value)
        {
            var variant = Glow(name, mesh.Transform, Vector3.Zero, 1.4f / 1.15f, material);
            mapping.ropeMapping.Add(new RopeMapping { ropeType = rope, objToEnable = variant });
        }
        mesh.SetActive(false);
        mapping.objToEnable = mesh;
    }

    private static readonly Lazy<Material> s_glow = new(() => new Material(new Color(1f, 1f, 1f, 0.35f), "HitGlow") { Transparent = true, Shading = ShadingModel.Unlit });

    private static readonly Lazy<(RopeType Rope, string Name, Material Material)[]> s_variants = new(() =>
    [
        (RopeType.Candy, nameof(RopeType.Candy), new Material(new Color(1f, 0.35f, 0.6f, 0.55f), "HitCandy") { Transparent = true, Shading = ShadingModel.Unlit }),
        (RopeType.SpiderWeb, nameof(RopeType.SpiderWeb), new Material(new Color(0.95f, 0.97f, 1f, 0.6f), "HitWeb") { Transparent = true, Shading = ShadingModel.Unlit }),
        (RopeType.Electric, nameof(RopeType.Electric), new Material(new Color(0.5f, 0.95f, 1f, 0.6f), "HitElectric") { Transparent = true, Shading = ShadingModel.Unlit, Emission = new Color(0.3f, 0.8f, 1f) }),
        (RopeType.Whip, nameof(RopeType.Whip), new Material(new Color(1f, 0.62f, 0.25f, 0.5f), "HitWhip") { Transparent = true, Shading = ShadingModel.Unlit }),
    ]);

    // One unit sphere for every glow of every character, scaled to the bone.
    private static readonly Lazy<Mesh> s_unitSphere = new(() => Primitives.Sphere(1f, 12, 8, "HitGlow"));

    private static SceneObject Glow(string name, Transform parent, Vector3 position, float scale, Material material)
    {
        var obj = new SceneObject(name, parent) { Layer = Layers.IgnoreRaycast };
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = new Vector3(scale);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = s_unitSphere.Value;
        renderer.Material = material;
        renderer.CastShadows = false;
        obj.SetActive(false);
        return obj;
    }

    private static float BoneRadius(BoneHandle bone)
    {
        if (bone.Colliders.Count == 0)
            return 0.08f;
        return bone.Colliders[0] switch
        {
            SphereCollider s => s.Radius,
            CapsuleCollider c => MathF.Max(c.Radius, c.Height * 0.3f),
            BoxCollider b => b.Size.Length() * 0.4f,
            _ => 0.08f,
        };
    }

    /// <summary>The standing body's extent in the root's space, from the bone layout.</summary>
    private static (Vector3 Min, Vector3 Max) Bounds(RagdollAnimator ragdoll)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var b in ragdoll.Layout!.Bones)
        {
            var extent = b.Shape == BoneShape.Box ? b.BoxSize / 2f : new Vector3(MathF.Max(b.Radius, b.Length / 2f));
            var c = b.Position + b.ShapeCenter;
            min = Vector3.Min(min, c - extent);
            max = Vector3.Max(max, c + extent);
        }
        min.Y = MathF.Max(min.Y, 0f);
        return (min, max);
    }

    // The box is only for touches: it pushes nothing and reports no contacts.
    private static void IgnoreHitBoxCollisions()
    {
        for (var layer = 0; layer < Layers.Count; layer++)
        {
            if (!Physics.GetIgnoreLayerCollision(GameLayers.HitBox, layer))
                Physics.IgnoreLayerCollision(GameLayers.HitBox, layer);
        }
    }
}

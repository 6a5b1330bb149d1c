using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Characters;

/// <summary>
/// Turns a built character's body (its body-part renderers on its bones) into one skinned mesh
/// bound to those bones, for putting one character's look on another's rig.
/// </summary>
public static class CharacterSkin
{
    /// <summary>
    /// Adds a child "Body" under <paramref name="body"/>'s object with a <see cref="SkinnedMeshRenderer"/>
    /// of every visible body part, coloured per vertex by its material, bound to the bones it hangs
    /// on as they stand now. The part renderers themselves are left as they are.
    /// </summary>
    public static SkinnedMeshRenderer Build(CharacterBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var root = body.Transform;
        var bones = body.Bones.OrderBy(b => b.Key).Select(b => b.Value).ToArray();
        var toRoot = root.WorldToLocalMatrix;
        var parts = new List<Mesh>();
        var boneOf = new List<int>();
        foreach (var r in body.Renderers)
        {
            if (!r.IsVisible)
                continue;
            var bone = Array.FindIndex(bones, b => r.Transform.IsChildOf(b));
            if (bone < 0)
                continue;
            var part = r.Mesh!.Transformed(r.Transform.LocalToWorldMatrix * toRoot);
            var tint = r.Material?.Color ?? Color.White;
            part.Colors = Enumerable.Range(0, part.Vertices.Length).Select(i => (part.Colors is { } c ? c[i] : Color.White) * tint).ToArray();
            parts.Add(part);
            boneOf.AddRange(Enumerable.Repeat(bone, part.Vertices.Length));
        }
        var mesh = Mesh.Combine(parts, $"{body.Name} skin");
        mesh.BoneIndices = boneOf.ToArray();
        var rootToWorld = root.LocalToWorldMatrix;
        mesh.BindPoses = bones.Select(b => rootToWorld * b.WorldToLocalMatrix).ToArray();
        var skin = new SceneObject("Body", root).AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = bones;
        skin.RootBone = body.GetBone(Ragdoll.BoneId.Pelvis);
        skin.SharedMaterials = [new Material(Color.White, "Skin")];
        return skin;
    }
}

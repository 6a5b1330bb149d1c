using System.Numerics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// Copies what the mesh renderers under an object show right now into one static mesh: each
/// renderer's mesh moved by its transform (so a posed character becomes a statue of that pose),
/// coloured per vertex with its material's colour so a single material can draw the whole result.
/// </summary>
public static class MeshBaker
{
    /// <summary>
    /// Bakes the visible renderers under <paramref name="root"/> (itself included). With
    /// <paramref name="space"/> given, vertices are expressed in that transform's frame (place the
    /// baked mesh at it to cover the original); without, in world space.
    /// </summary>
    public static Mesh Bake(Transform root, Transform? space = null, string name = "BakedMesh", Func<MeshRenderer, bool>? include = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var toSpace = space?.WorldToLocalMatrix ?? Matrix4x4.Identity;
        var parts = new List<Mesh>();
        foreach (var r in root.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsVisible || (include is not null && !include(r)))
                continue;
            var part = r.Mesh!.Transformed(r.Transform.LocalToWorldMatrix * toSpace);
            var tint = r.Material?.Color ?? Color.White;
            var colors = new Color[part.Vertices.Length];
            for (var i = 0; i < colors.Length; i++)
                colors[i] = (part.Colors is { } c ? c[i] : Color.White) * tint;
            part.Colors = colors;
            parts.Add(part);
        }
        return Mesh.Combine(parts, name);
    }
}

using System.Numerics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// Draws a mesh whose vertices follow bones: each vertex of <see cref="SharedMesh"/> follows one
/// bone of <see cref="Bones"/> (the mesh's <see cref="Mesh.BoneIndices"/>), placed by the mesh's
/// <see cref="Mesh.BindPoses"/> relative to where that bone was when the mesh was bound. The
/// renderer poses it every frame from the bones' current placement; the object's own transform
/// does not move it.
/// </summary>
public sealed class SkinnedMeshRenderer : Component
{
    private Transform[] _bones = Array.Empty<Transform>();
    private Material[] _materials = Array.Empty<Material>();

    /// <summary>The bound mesh, shared with whoever else uses it.</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>The bones the vertices follow, in the order the mesh's bone indices count them.</summary>
    public Transform[] Bones
    {
        get => _bones;
        set => _bones = value ?? Array.Empty<Transform>();
    }

    /// <summary>The bone the whole mesh hangs from (usually the pelvis).</summary>
    public Transform? RootBone { get; set; }

    public Material[] SharedMaterials
    {
        get => _materials;
        set => _materials = value ?? Array.Empty<Material>();
    }

    public bool Enabled { get; set; } = true;

    public bool CastShadows { get; set; } = true;

    /// <summary>Drawn: enabled, with a skinned mesh whose bones are all there, on an active object.</summary>
    public bool IsVisible => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy && IsBound;

    /// <summary>True when the mesh has bone data and every bone it names is set and alive.</summary>
    public bool IsBound
    {
        get
        {
            if (SharedMesh is not { BoneIndices: { } indices, BindPoses: { } poses } mesh || indices.Length != mesh.Vertices.Length || poses.Length > _bones.Length)
                return false;
            for (var b = 0; b < poses.Length; b++)
            {
                if (_bones[b] is not { IsAlive: true })
                    return false;
            }
            return true;
        }
    }

    /// <summary>
    /// Writes the posed mesh, in world space, into <paramref name="target"/> (a copy of
    /// <see cref="SharedMesh"/>'s shape made by <see cref="BakeMesh()"/>) and marks it changed.
    /// </summary>
    public void BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!IsBound || target.Vertices.Length != SharedMesh!.Vertices.Length)
            return;
        var mesh = SharedMesh;
        var poses = mesh.BindPoses!;
        var matrices = new Matrix4x4[poses.Length];
        for (var b = 0; b < poses.Length; b++)
            matrices[b] = poses[b] * _bones[b].LocalToWorldMatrix;
        var indices = mesh.BoneIndices!;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var m = matrices[Math.Clamp(indices[i], 0, matrices.Length - 1)];
            target.Vertices[i] = Vector3.Transform(mesh.Vertices[i], m);
            var n = Vector3.TransformNormal(mesh.Normals[i], m);
            target.Normals[i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        target.MarkChanged();
    }

    /// <summary>A new mesh of the current pose, in world space.</summary>
    public Mesh BakeMesh()
    {
        var source = SharedMesh ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no mesh to bake.");
        var target = new Mesh((Vector3[])source.Vertices.Clone(), (Vector3[])source.Normals.Clone(), (Vector2[])source.Uvs.Clone(), (int[])source.Indices.Clone(), source.Name)
        {
            Colors = (Color[]?)source.Colors?.Clone(),
        };
        BakeMesh(target);
        return target;
    }
}

using System.Numerics;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// A triangle mesh: positions, normals, texture coordinates and triangle indices (counter-clockwise
/// seen from outside). Optional sub-meshes split the index list by material.
/// </summary>
public sealed class Mesh
{
    public Mesh(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, string name = "Mesh")
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException("Normals and texture coordinates must match the vertices one to one.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException("Indices must come in triangles.", nameof(indices));
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        }
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Name = name;
        RecalculateBounds();
    }

    public string Name { get; set; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public int[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Per-vertex colours (multiplied with the material colour), or null.</summary>
    public Color[]? Colors { get; set; }

    /// <summary>For a skinned mesh: per vertex, the index of the bone it follows (in its renderer's bones), or null.</summary>
    public int[]? BoneIndices { get; set; }

    /// <summary>For a skinned mesh: per bone, the matrix from mesh space into that bone's space at binding time, or null.</summary>
    public Matrix4x4[]? BindPoses { get; set; }

    /// <summary>Bumped when the vertex data changes, so a renderer re-uploads it.</summary>
    public int Version { get; private set; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) / 2f;

    public Vector3 BoundsSize => BoundsMax - BoundsMin;

    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>A copy with every vertex moved by a matrix (normals by its rotation part).</summary>
    public Mesh Transformed(Matrix4x4 m)
    {
        var verts = new Vector3[Vertices.Length];
        var norms = new Vector3[Normals.Length];
        for (var i = 0; i < verts.Length; i++)
        {
            verts[i] = Vector3.Transform(Vertices[i], m);
            var n = Vector3.TransformNormal(Normals[i], m);
            norms[i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        return new Mesh(verts, norms, (Vector2[])Uvs.Clone(), (int[])Indices.Clone(), Name) { Colors = (Color[]?)Colors?.Clone() };
    }

    /// <summary>Joins meshes into one, keeping every triangle.</summary>
    public static Mesh Combine(IReadOnlyList<Mesh> parts, string name = "Combined")
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<int>();
        List<Color>? colors = parts.Any(p => p.Colors is not null) ? new() : null;
        foreach (var p in parts)
        {
            var offset = verts.Count;
            verts.AddRange(p.Vertices);
            norms.AddRange(p.Normals);
            uvs.AddRange(p.Uvs);
            colors?.AddRange(p.Colors ?? Enumerable.Repeat(Color.White, p.Vertices.Length));
            foreach (var i in p.Indices)
                idx.Add(i + offset);
        }
        return new Mesh(verts.ToArray(), norms.ToArray(), uvs.ToArray(), idx.ToArray(), name) { Colors = colors?.ToArray() };
    }
}

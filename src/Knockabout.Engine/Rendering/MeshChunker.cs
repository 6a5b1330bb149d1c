using System.Numerics;
using Knockabout.Engine.Mathematics;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// Splits a triangle mesh into chunks. Every triangle lands in exactly one chunk; vertices shared
/// by triangles of one chunk stay shared, and vertices on a cut are copied into each chunk.
/// </summary>
public static class MeshChunker
{
    /// <summary>
    /// Deals the triangles, in order, into <paramref name="chunkCount"/> lists picked uniformly at
    /// random. Returns exactly that many meshes; a chunk that drew no triangle is empty.
    /// </summary>
    public static Mesh[] SplitRandom(Mesh mesh, int chunkCount, Rng rng)
    {
        Check(mesh, chunkCount);
        var groups = NewGroups(chunkCount);
        for (var t = 0; t < mesh.TriangleCount; t++)
            groups[rng.Index(chunkCount)].Add(t);
        return groups.Select((g, i) => Extract(mesh, g, $"{mesh.Name} chunk {i}")).ToArray();
    }

    /// <summary>
    /// Cuts the mesh into up to <paramref name="chunkCount"/> pieces of neighbouring triangles
    /// (each triangle goes to the nearest of a set of random centres, evened out a little), so
    /// the pieces look like broken fragments. Returns only non-empty chunks: fewer when the mesh
    /// has fewer triangles than chunks asked for.
    /// </summary>
    public static Mesh[] SplitSpatial(Mesh mesh, int chunkCount, Rng rng)
    {
        Check(mesh, chunkCount);
        var count = mesh.TriangleCount;
        if (count == 0)
            return Array.Empty<Mesh>();
        var centroids = new Vector3[count];
        for (var t = 0; t < count; t++)
        {
            centroids[t] = (mesh.Vertices[mesh.Indices[t * 3]] + mesh.Vertices[mesh.Indices[t * 3 + 1]] + mesh.Vertices[mesh.Indices[t * 3 + 2]]) / 3f;
        }
        var k = Math.Min(chunkCount, count);
        var centres = PickDistinct(count, k, rng).Select(t => centroids[t]).ToArray();
        var owner = new int[count];
        const int relaxations = 3;
        for (var pass = 0; pass <= relaxations; pass++)
        {
            Assign(centroids, centres, owner);
            if (pass == relaxations)
                break;
            var sums = new Vector3[k];
            var counts = new int[k];
            for (var t = 0; t < count; t++)
            {
                sums[owner[t]] += centroids[t];
                counts[owner[t]]++;
            }
            for (var c = 0; c < k; c++)
            {
                if (counts[c] > 0)
                    centres[c] = sums[c] / counts[c];
            }
        }
        var groups = NewGroups(k);
        for (var t = 0; t < count; t++)
            groups[owner[t]].Add(t);
        return groups.Where(g => g.Count > 0).Select((g, i) => Extract(mesh, g, $"{mesh.Name} chunk {i}")).ToArray();
    }

    /// <summary>A mesh of the listed triangles (by triangle index), with its own compact vertex list.</summary>
    public static Mesh Extract(Mesh mesh, IReadOnlyList<int> triangles, string name)
    {
        var map = new Dictionary<int, int>();
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = mesh.Colors is null ? null : new List<Color>();
        var indices = new int[triangles.Count * 3];
        var n = 0;
        foreach (var t in triangles)
        {
            for (var c = 0; c < 3; c++)
            {
                var old = mesh.Indices[t * 3 + c];
                if (!map.TryGetValue(old, out var fresh))
                {
                    fresh = verts.Count;
                    map[old] = fresh;
                    verts.Add(mesh.Vertices[old]);
                    norms.Add(mesh.Normals[old]);
                    uvs.Add(mesh.Uvs[old]);
                    colors?.Add(mesh.Colors![old]);
                }
                indices[n++] = fresh;
            }
        }
        return new Mesh(verts.ToArray(), norms.ToArray(), uvs.ToArray(), indices, name) { Colors = colors?.ToArray() };
    }

    private static void Assign(Vector3[] points, Vector3[] centres, int[] owner)
    {
        for (var t = 0; t < points.Length; t++)
        {
            var best = 0;
            var bestDistance = float.MaxValue;
            for (var c = 0; c < centres.Length; c++)
            {
                var d = Vector3.DistanceSquared(points[t], centres[c]);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = c;
                }
            }
            owner[t] = best;
        }
    }

    private static int[] PickDistinct(int count, int k, Rng rng)
    {
        // A partial shuffle: the first k of a random permutation.
        var all = Enumerable.Range(0, count).ToArray();
        for (var i = 0; i < k; i++)
        {
            var j = i + rng.Index(count - i);
            (all[i], all[j]) = (all[j], all[i]);
        }
        return all[..k];
    }

    private static List<int>[] NewGroups(int count)
    {
        var groups = new List<int>[count];
        for (var i = 0; i < count; i++)
            groups[i] = new List<int>();
        return groups;
    }

    private static void Check(Mesh mesh, int chunkCount)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (chunkCount < 1)
            throw new ArgumentOutOfRangeException(nameof(chunkCount), chunkCount, "At least one chunk.");
    }
}

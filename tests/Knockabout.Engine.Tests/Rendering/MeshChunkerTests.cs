/*
 * Checks that splitting a mesh into chunks loses, repeats and flips no triangle, whichever of the
 * two ways of splitting is used. Chunks renumber their vertices, so triangles are compared through
 * text keys made from corner positions, sorted into lists. Further tests cover vertex sharing in
 * Extract, the compactness of spatial chunks and the refusal of a zero count.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tests.Rendering;

public sealed class MeshChunkerTests
{
    // A triangle by its corner positions, in winding order from its smallest corner, so chunks that
    // renumber vertices still name the same triangle.
    private static string Key(Mesh m, int t)
    {
        var c = Enumerable.Range(0, 3).Select(k => m.Vertices[m.Indices[t * 3 + k]]).ToArray();
        // Only the starting corner changes, so winding survives: B, C, A becomes A, B, C, but a
        // flipped triangle gives A, C, B and another key.
        var start = Enumerable.Range(0, 3).OrderBy(k => c[k].X).ThenBy(k => c[k].Y).ThenBy(k => c[k].Z).First();
        return string.Join("|", Enumerable.Range(0, 3).Select(k => c[(start + k) % 3].ToString()));
    }

    /// <summary>
    /// Sorting removes the order of the chunks but keeps duplicates, so a triangle placed in two
    /// chunks shows up as a difference.
    /// </summary>
    private static List<string> Keys(Mesh m) => Enumerable.Range(0, m.TriangleCount).Select(t => Key(m, t)).OrderBy(k => k, StringComparer.Ordinal).ToList();

    /// <summary>
    /// The box with 50 chunks asks for more pieces than a box of two triangles a face can fill,
    /// which would be capped at 12.
    /// </summary>
    public static TheoryData<string, bool, int> Cases => new()
    {
        { "sphere", false, 12 },
        { "sphere", true, 12 },
        { "box", false, 5 },
        { "box", true, 5 },
        { "box", true, 50 },
        { "plane", false, 1 },
        { "character", true, 16 },
    };

    /// <summary>
    /// Any other name, here "character", gives a capsule joined with a sphere raised by 1, a mesh
    /// made of separate shells.
    /// </summary>
    private static Mesh Source(string kind) => kind switch
    {
        "sphere" => Primitives.Sphere(1f, 12, 8),
        "box" => Primitives.Box(1f),
        "plane" => Primitives.Plane(1, 1, 5),
        _ => Mesh.Combine([Primitives.Capsule(0.2f, 1f), Primitives.Sphere(0.3f).Transformed(Matrix4x4.CreateTranslation(0, 1, 0))]),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Split_AnyMesh_PutsEveryTriangleInExactlyOneChunk(string kind, bool spatial, int chunks)
    {
        var mesh = Source(kind);
        var rng = new Rng(7);
        var parts = spatial ? MeshChunker.SplitSpatial(mesh, chunks, rng) : MeshChunker.SplitRandom(mesh, chunks, rng);
        Assert.Equal(mesh.TriangleCount, parts.Sum(p => p.TriangleCount));
        Assert.Equal(Keys(mesh), parts.SelectMany(Keys).OrderBy(k => k, StringComparer.Ordinal).ToList());
        if (spatial)
        {
            // The spatial split lowers the count to the number of triangles and leaves no chunk
            // empty. The random split returns exactly the count asked for, and nothing here
            // demands that each of its chunks has triangles.
            Assert.Equal(Math.Min(chunks, mesh.TriangleCount), parts.Length);
            Assert.All(parts, p => Assert.True(p.TriangleCount > 0));
        }
        else
            Assert.Equal(chunks, parts.Length);
    }

    [Fact]
    public void Extract_SharedVertices_StaySharedWithinAChunkAndAreCopiedAcrossCuts()
    {
        // Its two triangles share two of four vertices: kept together they need 4, cut apart 3 + 3
        // = 6.
        var quad = Primitives.Quad(1, 1);
        var one = MeshChunker.Extract(quad, [0, 1], "both");
        Assert.Equal(4, one.Vertices.Length);
        var first = MeshChunker.Extract(quad, [0], "a");
        var second = MeshChunker.Extract(quad, [1], "b");
        Assert.Equal(6, first.Vertices.Length + second.Vertices.Length);
        // Extract numbers vertices in the order the triangle corners use them, so vertex 0 comes
        // from the first index, along with its normal and UV.
        Assert.Equal(quad.Normals[quad.Indices[0]], first.Normals[0]);
        Assert.Equal(quad.Uvs[quad.Indices[0]], first.Uvs[0]);
    }

    [Fact]
    public void SplitSpatial_Chunks_AreCompactPieces()
    {
        // Pieces of neighbouring triangles are much smaller than the whole.
        var mesh = Primitives.Sphere(1f, 24, 16);
        var parts = MeshChunker.SplitSpatial(mesh, 8, new Rng(3));
        // Compares bounding box diagonals. The whole sphere's is about 3.46, so each chunk must
        // stay below about 2.77.
        Assert.All(parts, p => Assert.True(p.BoundsSize.Length() < mesh.BoundsSize.Length() * 0.8f));
    }

    [Fact]
    public void Split_BadChunkCount_Throws()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshChunker.SplitRandom(Primitives.Box(1f), 0, new Rng(1)));
    }
}

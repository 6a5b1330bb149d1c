/*
 * Checks that MeshDestruction breaks a mesh into chunks that together hold every source triangle
 * exactly once, removes the source, and clears the chunks away about five seconds later. Strip
 * supplies a mesh whose triangles all differ, which makes lost and doubled ones countable. An
 * object without a mesh renderer must come through Break untouched.
 */
using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;

namespace Knockabout.Game.Tests.Characters;

[Collection(GameStateCollection.Name)]
public sealed class MeshDestructionTests : GameTestBase
{
    /// <summary>A strip of <paramref name="triangles"/> triangles, neighbours sharing an edge.</summary>
    private static Mesh Strip(int triangles)
    {
        var count = triangles + 2;
        // Integer division and remainder lay the points out in a zigzag: vertex 2 lies at (0.1, 0)
        // and vertex 3 at (0.1, 0.1).
        var verts = Enumerable.Range(0, count).Select(i => new Vector3(i / 2 * 0.1f, i % 2 * 0.1f, 0)).ToArray();
        // Odd triangles swap their first two indices, since a strip flips its winding at every
        // step and all faces should point the same way.
        var indices = Enumerable.Range(0, triangles).SelectMany(t => t % 2 == 0 ? new[] { t, t + 1, t + 2 } : [t + 1, t, t + 2]).ToArray();
        return new Mesh(verts, Enumerable.Repeat(Vector3.UnitZ, count).ToArray(), new Vector2[count], indices, "Strip");
    }

    [Fact]
    public void Break_HundredTriangles_TwelveChunksKeepEveryTriangleAndTheSourceGoes()
    {
        var source = new SceneObject("Statue");
        source.Transform.Position = new Vector3(1, 2, 3);
        var renderer = source.AddComponent<MeshRenderer>();
        renderer.Mesh = Strip(100);
        renderer.Material = new Material(Color.White, "Stone");
        var destruction = source.AddComponent<MeshDestruction>();

        destruction.Break();
        Tick();

        var chunks = Runtime.FindAll<MeshRenderer>().Where(r => r.Name == "Chunk").ToArray();
        Assert.Equal(12, chunks.Length);
        Assert.Equal(100, chunks.Sum(c => c.Mesh!.TriangleCount));
        // Each triangle becomes a text of its three corner positions. A sum of 100 together with
        // 100 different texts rules out a lost triangle hidden by a doubled one.
        var triangles = chunks.SelectMany(c => Enumerable.Range(0, c.Mesh!.TriangleCount).Select(t => string.Join(";", Enumerable.Range(0, 3).Select(k => c.Mesh.Vertices[c.Mesh.Indices[t * 3 + k]])))).ToHashSet();
        Assert.Equal(100, triangles.Count);
        Assert.All(chunks, c => Assert.Same(renderer.Material, c.Material));
        // Chunks without triangles are left out, as only those with geometry are required to have
        // a body.
        Assert.All(chunks.Where(c => c.Mesh!.TriangleCount > 0), c => Assert.NotNull(c.GetComponent<RigidBody>()));
        Assert.True(source.IsDestroyed);

        TickSeconds(5.05f);
        Assert.All(chunks, c => Assert.True(c.SceneObject.IsDestroyed));
    }

    [Fact]
    public void Break_WithoutAMeshRenderer_DoesNothing()
    {
        var bare = new SceneObject("Bare");
        var destruction = bare.AddComponent<MeshDestruction>();

        destruction.Break();
        Tick();

        Assert.False(bare.IsDestroyed);
        Assert.DoesNotContain(Runtime.FindAll<Transform>(), t => t.Name == "Chunk");
    }
}

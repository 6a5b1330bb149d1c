/*
 * Checks that a DynamicBatch can be cleared and refilled without showing anything stale from the
 * frame before. The test fills a batch, clears it, makes one named change to the members and fills
 * it again. A new batch filled once with the same members serves as the reference, and the two
 * must agree in vertex count, positions and colours.
 */
using System.Numerics;
using Knockabout.Desktop.Rendering;
using Knockabout.Engine.Rendering;

namespace Knockabout.Desktop.Tests.Rendering;

public sealed class DynamicBatchTests
{
    /// <summary>
    /// The names select a case in the test's switch; "nothing" has none, so the same members are
    /// filled in twice.
    /// </summary>
    public static TheoryData<string> Changes => new() { "nothing", "first moved", "last moved", "tint", "mesh edited", "order swapped", "one dropped", "one added" };

    /// <summary>
    /// A batch filled again after a frame must hold exactly what a fresh batch filled with the new
    /// frame's members holds, whatever it kept from the frame before.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Refill_AfterAFrame_HoldsWhatAFreshBatchHolds(string change)
    {
        var a = Primitives.Box(1f);
        var b = Primitives.Sphere(0.5f, 8, 6);
        var c = Primitives.Box(new Vector3(0.2f, 0.4f, 0.6f));
        var members = new List<(Mesh Mesh, Matrix4x4 World, Color Tint)>
        {
            (a, Matrix4x4.CreateTranslation(1f, 0f, 0f), Color.White),
            (b, Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(0f, 2f, 0f), new Color(0.2f, 0.4f, 0.6f)),
            (c, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(0f, 0f, -3f), new Color(1f, 0f, 0f)),
        };
        using var batch = new DynamicBatch();
        Fill(batch, members);
        // Clear ends the first frame but keeps the same batch object, so whatever it retains is
        // put to the test by the second fill.
        batch.Clear();

        switch (change)
        {
            // The move is only 0.001, so a comparison that tolerates small differences would keep
            // the old position and fail.
            case "first moved": members[0] = members[0] with { World = Matrix4x4.CreateTranslation(1f, 0.001f, 0f) }; break;
            case "last moved": members[2] = members[2] with { World = Matrix4x4.CreateTranslation(5f, 0f, 0f) }; break;
            case "tint": members[1] = members[1] with { Tint = new Color(0f, 1f, 0f) }; break;
            // The edit happens inside the same Mesh object, with matrix and tint unchanged, so
            // MarkChanged is what announces it.
            case "mesh edited":
                b.Vertices[0] += new Vector3(0f, 1f, 0f);
                b.MarkChanged();
                break;
            case "order swapped": (members[0], members[2]) = (members[2], members[0]); break;
            case "one dropped": members.RemoveAt(1); break;
            case "one added": members.Add((a, Matrix4x4.CreateTranslation(-4f, 0f, 0f), Color.White)); break;
        }
        Fill(batch, members);

        using var fresh = new DynamicBatch();
        Fill(fresh, members);
        // Comparing the counts first gives a clearer failure when a member was dropped or added.
        Assert.Equal(fresh.VertexCount, batch.VertexCount);
        Assert.Equal(fresh.Positions.ToArray(), batch.Positions.ToArray());
        Assert.Equal(fresh.Colors.ToArray(), batch.Colors.ToArray());
    }

    /// <summary>
    /// The last two arguments are the same for every member, so differences can come only from
    /// mesh, matrix, tint and order.
    /// </summary>
    private static void Fill(DynamicBatch batch, List<(Mesh Mesh, Matrix4x4 World, Color Tint)> members)
    {
        foreach (var (mesh, world, tint) in members)
            batch.Add(mesh, world, tint, Vector2.Zero, Vector2.One);
    }
}

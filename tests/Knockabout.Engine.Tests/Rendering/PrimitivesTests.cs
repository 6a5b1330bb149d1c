/*
 * Checks the geometry of the built-in shapes: winding, normals, closedness, size and refused
 * arguments. Make turns a name into a mesh, so each theory can run over names alone. Solids are
 * tested against their own centre, while the plane and quad, which have no inside, are tested
 * against a known normal.
 */
using System.Numerics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tests.Rendering;

public sealed class PrimitivesTests
{
    /// <summary>
    /// The plane and quad are left out because they are open and would fail both solid tests.
    /// </summary>
    public static TheoryData<string> Solids => new() { "box", "sphere", "capsule", "cylinder", "cone" };

    /// <summary>
    /// The expected bounds further down are worked out from these sizes, so the two must change
    /// together.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "box" => Primitives.Box(new Vector3(1, 2, 3)),
        "sphere" => Primitives.Sphere(0.5f, 12, 8),
        "capsule" => Primitives.Capsule(0.3f, 1.6f, 12, 4),
        "cylinder" => Primitives.Cylinder(0.4f, 1f, 12),
        "cone" => Primitives.Cone(0.5f, 1.5f, 12),
        "plane" => Primitives.Plane(2, 3, 4),
        "quad" => Primitives.Quad(2, 1),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solid_EveryTriangle_IsCounterClockwiseFromOutsideWithOutwardNormals(string kind)
    {
        var mesh = Make(kind);
        Assert.True(mesh.TriangleCount > 0);
        // Serves as a point inside the solid. That makes the outward test valid for convex shapes
        // like these, but not for one with hollows.
        var center = mesh.BoundsCenter;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Vertices[mesh.Indices[t * 3]];
            var b = mesh.Vertices[mesh.Indices[t * 3 + 1]];
            var c = mesh.Vertices[mesh.Indices[t * 3 + 2]];
            // Points to the side from which a, b, c run counter-clockwise. Its length is twice the
            // triangle's area, so a value near zero means a collapsed triangle.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-6f, $"{kind}: triangle {t} is degenerate");
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, centroid - center) > 0, $"{kind}: triangle {t} faces inwards");
            for (var k = 0; k < 3; k++)
            {
                var n = mesh.Normals[mesh.Indices[t * 3 + k]];
                Assert.InRange(n.Length(), 0.999f, 1.001f);
                // Only the same side is required, so smooth normals may lean away from the flat
                // face, by less than 90 degrees.
                Assert.True(Vector3.Dot(n, face) > 0, $"{kind}: a normal of triangle {t} points away from its face");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solid_Surface_IsClosed(string kind)
    {
        // A closed surface has zero total area vector: every face is balanced by the opposite ones.
        var mesh = Make(kind);
        var sum = Vector3.Zero;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Vertices[mesh.Indices[t * 3]];
            // Adds twice the area vector of each triangle. On the 1 by 2 by 3 box, a missing top
            // of 1 by 3 would leave a sum of length 6.
            sum += Vector3.Cross(mesh.Vertices[mesh.Indices[t * 3 + 1]] - a, mesh.Vertices[mesh.Indices[t * 3 + 2]] - a);
        }
        Assert.True(sum.Length() < 1e-3f, $"{kind}: open by {sum}");
    }

    /// <summary>
    /// The capsule's height of 1.6 includes its round ends, and radii count twice: 0.3 gives a
    /// width of 0.6. Twelve segments divide by four, so a ring starting on an axis reaches full
    /// width on both X and Z; ten would fall short on one.
    /// </summary>
    [Theory]
    [InlineData("box", 1f, 2f, 3f)]
    [InlineData("sphere", 1f, 1f, 1f)]
    [InlineData("capsule", 0.6f, 1.6f, 0.6f)]
    [InlineData("cylinder", 0.8f, 1f, 0.8f)]
    [InlineData("cone", 1f, 1.5f, 1f)]
    [InlineData("plane", 2f, 0f, 3f)]
    [InlineData("quad", 2f, 1f, 0f)]
    public void Primitive_Bounds_MatchRequestedSizeAroundOrigin(string kind, float x, float y, float z)
    {
        var mesh = Make(kind);
        Assert.Equal(x, mesh.BoundsSize.X, 2);
        Assert.Equal(y, mesh.BoundsSize.Y, 2);
        Assert.Equal(z, mesh.BoundsSize.Z, 2);
        Assert.True(mesh.BoundsCenter.Length() < 1e-3f);
    }

    /// <summary>
    /// The plane faces up and the quad faces negative Z.
    /// </summary>
    [Theory]
    [InlineData("plane", 0f, 1f, 0f)]
    [InlineData("quad", 0f, 0f, -1f)]
    public void FlatPrimitive_Triangles_FaceTheirNormal(string kind, float nx, float ny, float nz)
    {
        var mesh = Make(kind);
        var normal = new Vector3(nx, ny, nz);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Vertices[mesh.Indices[t * 3]];
            var face = Vector3.Cross(mesh.Vertices[mesh.Indices[t * 3 + 1]] - a, mesh.Vertices[mesh.Indices[t * 3 + 2]] - a);
            // Normalizing leaves only the direction, so a value near 1 means that each triangle is
            // wound towards the stated normal.
            Assert.True(Vector3.Dot(Vector3.Normalize(face), normal) > 0.999f);
        }
        Assert.All(mesh.Normals, n => Assert.Equal(normal, n));
    }

    [Fact]
    public void Sphere_BadArguments_Throw()
    {
        // Covers a radius of zero, two segments, which cannot enclose an area, and a plane with no
        // subdivisions.
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Sphere(0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Sphere(1f, segments: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Plane(1, 1, 0));
    }
}

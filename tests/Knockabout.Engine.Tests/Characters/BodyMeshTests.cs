/*
 * Verifies the surfaces that BodyMesh builds from rings: which way triangles and normals face, how
 * a limb tapers, and which rings are refused. Make builds the sample shapes by name, and the
 * surface test walks through their triangles, judging each against a direction that points away
 * from the middle of the mesh.
 */
using System.Numerics;
using Knockabout.Engine.Characters;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tests.Characters;

public sealed class BodyMeshTests
{
    public static TheoryData<string> Shapes() => ["torso", "limb", "flat-ended"];

    private static Mesh Make(string shape) => shape switch
    {
        "torso" => BodyMesh.Loft([new(0.25f, 0.07f, 0.05f), new(0.2f, 0.19f, 0.1f, 0.01f), new(0.05f, 0.17f, 0.1f), new(-0.11f, 0f, 0f)], 14),
        "limb" => BodyMesh.Limb(0.06f, 0.04f, 0.4f, 0.01f),
        _ => BodyMesh.Loft([new(0.1f, 0.05f, 0.05f), new(-0.1f, 0.08f, 0.03f)], 8),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Loft_Surface_FacesOutwardWithNormalsThatAgreeWithItsWinding(string shape)
    {
        var mesh = Make(shape);
        var centre = mesh.BoundsCenter;
        var v = mesh.Vertices;
        var agreeing = 0;
        var triangles = 0;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = (v[mesh.Indices[i]], v[mesh.Indices[i + 1]], v[mesh.Indices[i + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            // Triangles without area, such as those where a ring has shrunk to a point, have no
            // direction to test.
            if (face.LengthSquared() < 1e-14f)
                continue;
            triangles++;
            var mid = (a + b + c) / 3f;
            // Counter-clockwise seen from outside: the winding's normal points away from the inside.
            var outward = mid - new Vector3(centre.X, mid.Y, centre.Z);
            // On a cap the sideways direction says nothing, so a nearly horizontal face is
            // compared with up or down instead: a cap at height 0.1 over a centre at 0 must face
            // up.
            if (outward.LengthSquared() < 1e-10f || Math.Abs(Vector3.Normalize(face).Y) > 0.9f)
                outward = new Vector3(0, mid.Y - centre.Y, 0);
            Assert.True(Vector3.Dot(face, outward) > 0, $"triangle {i / 3} of the {shape} faces inwards");
            // The three vertex normals are summed, so shading has to agree with the winding on the
            // whole, not at each corner.
            if (Vector3.Dot(face, mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]]) > 0)
                agreeing++;
        }
        Assert.True(triangles > 20);
        Assert.Equal(triangles, agreeing);
    }

    [Fact]
    public void Limb_TapersFromItsJointAndSpansItsLength()
    {
        var mesh = BodyMesh.Limb(0.06f, 0.03f, 0.4f);
        // Takes the widest vertex in a band of 0.06 either side of y, because vertices exist only
        // at the rings.
        float Width(float y) => mesh.Vertices.Where(p => MathF.Abs(p.Y - y) < 0.06f).Max(p => MathF.Abs(p.X));
        Assert.True(Width(-0.05f) > Width(-0.35f) * 1.5f);
        // The joint is at the origin and the limb hangs down from it. The rounded ends may reach a
        // little past 0 and -0.4, by no more than these limits.
        Assert.InRange(mesh.BoundsMax.Y, 0f, 0.06f);
        Assert.InRange(mesh.BoundsMin.Y, -0.45f, -0.4f);
    }

    [Fact]
    public void Loft_BadRings_ThrowNamingTheRing()
    {
        // Rings must run from top to bottom, so a second ring above the first is refused. The
        // number in the message counts from zero. A negative radius or a lone ring fails too.
        var upward = Assert.Throws<ArgumentException>(() => BodyMesh.Loft([new(0f, 0.1f, 0.1f), new(0.2f, 0.1f, 0.1f)]));
        Assert.Contains("Ring 1", upward.Message);
        var negative = Assert.Throws<ArgumentException>(() => BodyMesh.Loft([new(0f, 0.1f, 0.1f), new(-0.2f, -0.1f, 0.1f)]));
        Assert.Contains("Ring 1", negative.Message);
        Assert.Throws<ArgumentException>(() => BodyMesh.Loft([new(0f, 0.1f, 0.1f)]));
    }
}

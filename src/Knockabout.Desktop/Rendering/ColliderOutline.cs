using System.Numerics;
using Knockabout.Engine.Physics;
using Raylib_cs;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Wire outlines of collider shapes, for the debug view. The outline is built as line segments in
/// the collider's local space (so it is checked without a window), then placed with the object's
/// world matrix and drawn.
/// </summary>
internal static class ColliderOutline
{
    /// <summary>Segments of a circle, and the most triangles a mesh outline draws edge by edge (bigger meshes get their bounds).</summary>
    private const int CircleSegments = 24;
    internal const int MaxMeshTriangles = 4096;

    [ThreadStatic]
    private static List<(Vector3 A, Vector3 B)>? s_segments;

    public static void Draw(Collider collider, Raylib_cs.Color color)
    {
        var segments = s_segments ??= new List<(Vector3, Vector3)>();
        segments.Clear();
        AddSegments(collider, segments);
        var world = collider.Transform.LocalToWorldMatrix;
        foreach (var (a, b) in segments)
            Raylib.DrawLine3D(Vector3.Transform(a, world), Vector3.Transform(b, world), color);
    }

    /// <summary>The outline of <paramref name="collider"/> as segments in its object's local space.</summary>
    internal static void AddSegments(Collider collider, List<(Vector3 A, Vector3 B)> into)
    {
        var c = collider.Center;
        switch (collider)
        {
            case BoxCollider box:
                AddBox(c, box.Size * 0.5f, into);
                break;
            case SphereCollider sphere:
                AddCircle(c, Vector3.UnitX, Vector3.UnitY, sphere.Radius, into);
                AddCircle(c, Vector3.UnitY, Vector3.UnitZ, sphere.Radius, into);
                AddCircle(c, Vector3.UnitZ, Vector3.UnitX, sphere.Radius, into);
                break;
            case CapsuleCollider capsule:
                AddCapsule(c, capsule, into);
                break;
            case MeshCollider { Mesh: { } mesh }:
                AddMesh(c, mesh, into);
                break;
            default:
                // A mesh collider without a mesh has no shape: a small cross marks where it is.
                const float s = 0.05f;
                into.Add((c - new Vector3(s, 0, 0), c + new Vector3(s, 0, 0)));
                into.Add((c - new Vector3(0, s, 0), c + new Vector3(0, s, 0)));
                into.Add((c - new Vector3(0, 0, s), c + new Vector3(0, 0, s)));
                break;
        }
    }

    private static void AddBox(Vector3 centre, Vector3 half, List<(Vector3, Vector3)> into)
    {
        Vector3 Corner(int i) => centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
        // Corners differing in one bit share an edge.
        for (var i = 0; i < 8; i++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0)
                    into.Add((Corner(i), Corner(i | bit)));
            }
        }
    }

    private static void AddCircle(Vector3 centre, Vector3 u, Vector3 v, float radius, List<(Vector3, Vector3)> into, float fromAngle = 0f, float sweep = MathF.Tau)
    {
        var steps = Math.Max(2, (int)MathF.Ceiling(CircleSegments * sweep / MathF.Tau));
        var prev = centre + (u * MathF.Cos(fromAngle) + v * MathF.Sin(fromAngle)) * radius;
        for (var i = 1; i <= steps; i++)
        {
            var a = fromAngle + sweep * i / steps;
            var next = centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
            into.Add((prev, next));
            prev = next;
        }
    }

    private static void AddCapsule(Vector3 centre, CapsuleCollider capsule, List<(Vector3, Vector3)> into)
    {
        var (axis, u, v) = capsule.Direction switch
        {
            CapsuleDirection.X => (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            CapsuleDirection.Z => (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            _ => (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        };
        var r = capsule.Radius;
        var half = MathF.Max(capsule.Height * 0.5f - r, 0f);
        var top = centre + axis * half;
        var bottom = centre - axis * half;
        AddCircle(top, u, v, r, into);
        AddCircle(bottom, u, v, r, into);
        foreach (var side in new[] { u, -u, v, -v })
            into.Add((bottom + side * r, top + side * r));
        // Half circles over each cap, in the two planes through the axis.
        foreach (var side in new[] { u, v })
        {
            AddCircle(top, side, axis, r, into, 0f, MathF.PI);
            AddCircle(bottom, side, -axis, r, into, 0f, MathF.PI);
        }
    }

    private static void AddMesh(Vector3 centre, Engine.Rendering.Mesh mesh, List<(Vector3, Vector3)> into)
    {
        if (mesh.Vertices.Length == 0)
            return;
        if (mesh.TriangleCount == 0 || mesh.TriangleCount > MaxMeshTriangles)
        {
            AddBox(centre + mesh.BoundsCenter, mesh.BoundsSize * 0.5f, into);
            return;
        }
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = centre + vertices[indices[i]];
            var b = centre + vertices[indices[i + 1]];
            var c = centre + vertices[indices[i + 2]];
            into.Add((a, b));
            into.Add((b, c));
            into.Add((c, a));
        }
    }
}

using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Characters;

/// <summary>
/// A cartoon face for a sphere head: eyes, brows and a mouth strip as one mesh coloured per vertex,
/// with the blend shapes of <see cref="FaceShape"/> (one offset per vertex each).
/// </summary>
public static class FaceMesh
{
    private static readonly Color s_eyeWhite = new(0.97f, 0.97f, 0.97f);
    private static readonly Color s_pupil = new(0.08f, 0.06f, 0.05f);
    private static readonly Color s_mouth = new(0.36f, 0.06f, 0.07f);

    // Half the mouth's width against the head's radius.
    private const float MouthHalfWidth = 0.34f;

    /// <summary>
    /// The face for a head sphere of <paramref name="radius"/> centred at <paramref name="center"/>,
    /// looking along +Z. Within a runtime the same arguments give the same mesh and shapes, shared
    /// through its <see cref="MeshCache"/>: <see cref="BlendShapeFace"/> drives a copy of its own.
    /// </summary>
    public static (Mesh Mesh, BlendShape[] Shapes) Build(Vector3 center, float radius, Color browColor)
    {
        var face = MeshCache.Shared(new FaceKey(center, radius, browColor), static k => new Face(BuildFace(k.Center, k.Radius, k.BrowColor)));
        return face.Parts;
    }

    private readonly record struct FaceKey(Vector3 Center, float Radius, Color BrowColor);

    private sealed record Face((Mesh Mesh, BlendShape[] Shapes) Parts);

    private static (Mesh Mesh, BlendShape[] Shapes) BuildFace(Vector3 center, float radius, Color browColor)
    {
        var r = radius;
        var parts = new List<(Mesh Mesh, Part Kind, Vector3 Anchor)>();
        foreach (var side in new[] { 1f, -1f })
        {
            // Big eyes with big dark pupils and heavy brows: the face is a few pixels across from
            // the level's camera, and only bold features still read there.
            var eye = OnSurface(center, r, new Vector2(0.34f * side * r, 0.1f * r), -0.09f * r);
            parts.Add((Colored(Primitives.Sphere(0.24f * r, 12, 8).Transformed(Matrix4x4.CreateScale(0.9f, 1.2f, 0.6f) * Matrix4x4.CreateTranslation(eye)), s_eyeWhite), Part.Eye, eye));
            var pupil = eye + new Vector3(-0.02f * side * r, -0.03f * r, 0.12f * r);
            parts.Add((Colored(Primitives.Sphere(0.135f * r, 10, 6).Transformed(Matrix4x4.CreateScale(1f, 1.15f, 0.5f) * Matrix4x4.CreateTranslation(pupil)), s_pupil), Part.Eye, eye));
            var brow = OnSurface(center, r, new Vector2(0.35f * side * r, 0.43f * r), 0.02f * r);
            parts.Add((Colored(Primitives.Box(new Vector3(0.4f * r, 0.1f * r, 0.08f * r)).Transformed(Matrix4x4.CreateTranslation(brow)), browColor), side > 0 ? Part.LeftBrow : Part.RightBrow, brow));
        }
        var mouthCenter = OnSurface(center, r, new Vector2(0, -0.45f * r), 0f);
        parts.Add((MouthStrip(center, r, mouthCenter), Part.Mouth, mouthCenter));

        var mesh = Mesh.Combine(parts.Select(p => p.Mesh).ToList(), "Face");
        var kinds = new Part[mesh.Vertices.Length];
        var anchors = new Vector3[mesh.Vertices.Length];
        var at = 0;
        foreach (var (m, kind, anchor) in parts)
        {
            for (var i = 0; i < m.Vertices.Length; i++, at++)
            {
                kinds[at] = kind;
                anchors[at] = anchor;
            }
        }
        var halfWidth = MouthHalfWidth * r;
        var shapes = Enum.GetValues<FaceShape>().Select(shape =>
        {
            var deltas = new Vector3[mesh.Vertices.Length];
            for (var i = 0; i < deltas.Length; i++)
                deltas[i] = Delta(shape, kinds[i], mesh.Vertices[i] - anchors[i], r, halfWidth);
            return new BlendShape(shape.ToString(), deltas);
        }).ToArray();
        return (mesh, shapes);
    }

    private enum Part
    {
        Eye,
        LeftBrow,
        RightBrow,
        Mouth,
    }

    // What one shape does to a vertex, from its offset to its feature's anchor.
    private static Vector3 Delta(FaceShape shape, Part part, Vector3 local, float r, float halfWidth)
    {
        var u = Math.Clamp(local.X / halfWidth, -1f, 1f);
        var curve = u * u;
        var lower = local.Y < 0 ? 1f : 0f;
        switch (shape)
        {
            case FaceShape.EyesClosed when part == Part.Eye:
                return new Vector3(0, -local.Y * 0.85f, 0);
            case FaceShape.EyesWide when part == Part.Eye:
                return local * 0.45f;
            case FaceShape.BrowsAngry when part is Part.LeftBrow or Part.RightBrow:
                return Rotate(local, part == Part.LeftBrow ? 28f : -28f) + new Vector3(0, -0.08f * r, 0);
            case FaceShape.BrowsSad when part is Part.LeftBrow or Part.RightBrow:
                return Rotate(local, part == Part.LeftBrow ? -25f : 25f) + new Vector3(0, 0.04f * r, 0);
            case FaceShape.BrowsRaised when part is Part.LeftBrow or Part.RightBrow:
                return new Vector3(0, 0.16f * r, 0);
            case FaceShape.MouthSmile when part == Part.Mouth:
                return new Vector3(0, 0.2f * r * curve - 0.05f * r * lower * (1 - curve), 0);
            case FaceShape.MouthFrown when part == Part.Mouth:
                return new Vector3(0, -0.18f * r * curve + 0.03f * r * (1 - curve), 0);
            case FaceShape.MouthOpen when part == Part.Mouth:
                return new Vector3(0, -0.3f * r * lower * (1f - 0.7f * curve), 0);
            case FaceShape.MouthRound when part == Part.Mouth:
                return new Vector3(-local.X * 0.6f, (lower > 0 ? -0.22f : 0.06f) * r * (1f - 0.5f * curve), 0);
            default:
                return Vector3.Zero;
        }
    }

    private static Vector3 Rotate(Vector3 local, float degrees)
        => Vector3.Transform(local, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad)) - local;

    // A point on the head's front at (x, y) from its centre, pushed out (or in) by lift.
    private static Vector3 OnSurface(Vector3 center, float r, Vector2 xy, float lift)
    {
        var z = MathF.Sqrt(MathF.Max(r * r - xy.LengthSquared(), 0f));
        var p = new Vector3(xy.X, xy.Y, z);
        return center + p + Vector3.Normalize(p) * lift;
    }

    private static Mesh MouthStrip(Vector3 center, float r, Vector3 mouthCenter)
    {
        const int columns = 8;
        var halfWidth = MouthHalfWidth * r;
        var halfHeight = 0.05f * r;
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var row = 0; row < 2; row++)
        {
            for (var c = 0; c <= columns; c++)
            {
                var x = -halfWidth + 2 * halfWidth * c / columns;
                var y = mouthCenter.Y - center.Y + (row == 0 ? halfHeight : -halfHeight);
                verts.Add(OnSurface(center, r, new Vector2(x, y), 0.015f * r));
                uvs.Add(new Vector2((float)c / columns, row));
            }
        }
        var idx = new List<int>();
        for (var c = 0; c < columns; c++)
        {
            var top = c;
            var bottom = columns + 1 + c;
            // Counter-clockwise seen from in front of the face (from +Z).
            idx.AddRange([top, bottom, bottom + 1, top, bottom + 1, top + 1]);
        }
        var normals = verts.Select(v => Vector3.Normalize(v - center)).ToArray();
        var mesh = new Mesh(verts.ToArray(), normals, uvs.ToArray(), idx.ToArray(), "Mouth");
        return Colored(mesh, s_mouth);
    }

    private static Mesh Colored(Mesh mesh, Color color)
    {
        mesh.Colors = Enumerable.Repeat(color, mesh.Vertices.Length).ToArray();
        return mesh;
    }
}

using System.Numerics;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// Meshes of simple solids, centred on the origin, with outward normals and counter-clockwise
/// triangles seen from outside. Round solids are revolved about +Y; the seam vertices are doubled so
/// texture coordinates wrap cleanly. Within a runtime, the same arguments give the same mesh, shared
/// through its <see cref="MeshCache"/>: read it, never change it (<see cref="Mesh.Transformed"/> gives
/// a copy to change).
/// </summary>
public static class Primitives
{
    /// <summary>A box of the given edge lengths, flat-shaded (four vertices per face).</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
        => MeshCache.Shared(new BoxKey(size, name), static k => BuildBox(k.Size, k.Name));

    private static Mesh BuildBox(Vector3 size, string name)
    {
        var h = size / 2f;
        var b = new Builder();
        // Each face: its normal and two edge directions whose cross product is that normal.
        Face(b, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
        return b.Build(name);
    }

    public static Mesh Box(float edge, string name = "Box") => Box(new Vector3(edge), name);

    /// <summary>A sphere of <paramref name="radius"/>, <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 10, string name = "Sphere")
        => MeshCache.Shared(new RoundKey(0, radius, 0f, segments, rings, name), static k => BuildSphere(k.Radius, k.Segments, k.Rings, k.Name));

    private static Mesh BuildSphere(float radius, int segments, int rings, string name)
    {
        CheckRound(radius, segments, rings);
        var profile = new List<ProfilePoint>();
        for (var k = 0; k <= rings; k++)
        {
            var theta = MathF.PI * k / rings;
            var n = new Vector2(MathF.Sin(theta), MathF.Cos(theta));
            profile.Add(new ProfilePoint(radius * n.X, radius * n.Y, n, (float)k / rings));
        }
        return Revolve(profile, segments, name);
    }

    /// <summary>
    /// A capsule along +Y: total <paramref name="height"/> tip to tip (at least twice the radius),
    /// a cylinder closed by two hemispheres.
    /// </summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, int hemisphereRings = 5, string name = "Capsule")
        => MeshCache.Shared(new RoundKey(1, radius, height, segments, hemisphereRings, name), static k => BuildCapsule(k.Radius, k.Height, k.Segments, k.Rings, k.Name));

    private static Mesh BuildCapsule(float radius, float height, int segments, int hemisphereRings, string name)
    {
        CheckRound(radius, segments, hemisphereRings);
        var half = MathF.Max(height / 2f - radius, 0f);
        var profile = new List<ProfilePoint>();
        var total = hemisphereRings * 2 + 1;
        for (var k = 0; k <= hemisphereRings; k++)
        {
            var theta = MathF.PI / 2f * k / hemisphereRings;
            var n = new Vector2(MathF.Sin(theta), MathF.Cos(theta));
            profile.Add(new ProfilePoint(radius * n.X, half + radius * n.Y, n, (float)k / total));
        }
        for (var k = 0; k <= hemisphereRings; k++)
        {
            var theta = MathF.PI / 2f + MathF.PI / 2f * k / hemisphereRings;
            var n = new Vector2(MathF.Sin(theta), MathF.Cos(theta));
            profile.Add(new ProfilePoint(radius * n.X, -half + radius * n.Y, n, (float)(k + hemisphereRings + 1) / total));
        }
        return Revolve(profile, segments, name);
    }

    /// <summary>A closed cylinder along +Y with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, string name = "Cylinder")
        => MeshCache.Shared(new RoundKey(2, radius, height, segments, 1, name), static k => BuildCylinder(k.Radius, k.Height, k.Segments, k.Name));

    private static Mesh BuildCylinder(float radius, float height, int segments, string name)
    {
        CheckRound(radius, segments, 1);
        var h = height / 2f;
        var profile = new List<ProfilePoint>
        {
            new(0, h, Vector2.UnitY, 0f),
            new(radius, h, Vector2.UnitY, 0.25f),
            new(radius, h, Vector2.UnitX, 0.25f),
            new(radius, -h, Vector2.UnitX, 0.75f),
            new(radius, -h, -Vector2.UnitY, 0.75f),
            new(0, -h, -Vector2.UnitY, 1f),
        };
        return Revolve(profile, segments, name);
    }

    /// <summary>A cone along +Y: the base disc at −height/2, the tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16, string name = "Cone")
        => MeshCache.Shared(new RoundKey(3, radius, height, segments, 1, name), static k => BuildCone(k.Radius, k.Height, k.Segments, k.Name));

    private static Mesh BuildCone(float radius, float height, int segments, string name)
    {
        CheckRound(radius, segments, 1);
        var h = height / 2f;
        var slant = Vector2.Normalize(new Vector2(height, radius));
        var profile = new List<ProfilePoint>
        {
            new(0, h, slant, 0f),
            new(radius, -h, slant, 0.75f),
            new(radius, -h, -Vector2.UnitY, 0.75f),
            new(0, -h, -Vector2.UnitY, 1f),
        };
        return Revolve(profile, segments, name);
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, split into a grid of quads.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1, string name = "Plane")
        => MeshCache.Shared(new FlatKey(0, width, depth, subdivisions, name), static k => BuildPlane(k.Width, k.Height, k.Subdivisions, k.Name));

    private static Mesh BuildPlane(float width, float depth, int subdivisions, string name)
    {
        if (subdivisions < 1)
            throw new ArgumentOutOfRangeException(nameof(subdivisions), subdivisions, "A plane has at least one quad.");
        var b = new Builder();
        Grid(b, Vector3.Zero, Vector3.UnitX * width, -Vector3.UnitZ * depth, Vector3.UnitY, subdivisions);
        return b.Build(name);
    }

    /// <summary>
    /// A rectangle in the XY plane facing −Z, so a camera looking along +Z sees its front with
    /// texture coordinates running left to right.
    /// </summary>
    public static Mesh Quad(float width, float height, string name = "Quad")
        => MeshCache.Shared(new FlatKey(1, width, height, 1, name), static k => BuildQuad(k.Width, k.Height, k.Name));

    private static Mesh BuildQuad(float width, float height, string name)
    {
        var b = new Builder();
        Grid(b, Vector3.Zero, -Vector3.UnitX * width, Vector3.UnitY * height, -Vector3.UnitZ, 1);
        return b.Build(name);
    }

    // What makes two primitives the same mesh (the kind is the key's type, or its number).
    private readonly record struct BoxKey(Vector3 Size, string Name);

    private readonly record struct RoundKey(int Kind, float Radius, float Height, int Segments, int Rings, string Name);

    private readonly record struct FlatKey(int Kind, float Width, float Height, int Subdivisions, string Name);

    private static void CheckRound(float radius, int segments, int rings)
    {
        if (!(radius > 0) || !float.IsFinite(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A radius is above zero.");
        if (segments < 3)
            throw new ArgumentOutOfRangeException(nameof(segments), segments, "A round solid needs at least 3 segments.");
        if (rings < 1)
            throw new ArgumentOutOfRangeException(nameof(rings), rings, "A round solid needs at least one ring.");
    }

    private static void Face(Builder b, Vector3 normal, Vector3 u, Vector3 v, Vector3 half)
    {
        var hu = u * half;
        var hv = v * half;
        var c = normal * half;
        var start = b.Count;
        b.Add(c - hu - hv, normal, new Vector2(0, 1));
        b.Add(c + hu - hv, normal, new Vector2(1, 1));
        b.Add(c + hu + hv, normal, new Vector2(1, 0));
        b.Add(c - hu + hv, normal, new Vector2(0, 0));
        b.Triangle(start, start + 1, start + 2);
        b.Triangle(start, start + 2, start + 3);
    }

    // A grid centred on center spanning the two edge vectors; cross(u, v) must point along normal.
    private static void Grid(Builder b, Vector3 center, Vector3 u, Vector3 v, Vector3 normal, int n)
    {
        var start = b.Count;
        for (var y = 0; y <= n; y++)
        {
            for (var x = 0; x <= n; x++)
            {
                var fx = (float)x / n;
                var fy = (float)y / n;
                b.Add(center + u * (fx - 0.5f) + v * (fy - 0.5f), normal, new Vector2(fx, 1f - fy));
            }
        }
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var i = start + y * (n + 1) + x;
                b.Triangle(i, i + 1, i + n + 2);
                b.Triangle(i, i + n + 2, i + n + 1);
            }
        }
    }

    private readonly record struct ProfilePoint(float Radius, float Y, Vector2 Normal, float V);

    // Revolves a profile listed from top to bottom about +Y. Bands between coincident profile
    // points (hard edges) and triangles collapsed on the axis are left out.
    private static Mesh Revolve(List<ProfilePoint> profile, int segments, string name)
    {
        var b = new Builder();
        var ring = segments + 1;
        foreach (var p in profile)
        {
            for (var j = 0; j <= segments; j++)
            {
                var phi = 2f * MathF.PI * j / segments;
                var (s, c) = MathF.SinCos(phi);
                b.Add(new Vector3(p.Radius * c, p.Y, p.Radius * s), Vector3.Normalize(new Vector3(p.Normal.X * c, p.Normal.Y, p.Normal.X * s)), new Vector2((float)j / segments, p.V));
            }
        }
        for (var k = 0; k + 1 < profile.Count; k++)
        {
            var top = profile[k];
            var bottom = profile[k + 1];
            if (top.Radius == bottom.Radius && top.Y == bottom.Y)
                continue;
            for (var j = 0; j < segments; j++)
            {
                var a = k * ring + j;
                var c = (k + 1) * ring + j;
                if (top.Radius > 0)
                    b.Triangle(a, a + 1, c);
                if (bottom.Radius > 0)
                    b.Triangle(a + 1, c + 1, c);
            }
        }
        return b.Build(name);
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _vertices = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<int> _indices = new();

        public int Count => _vertices.Count;

        public void Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _vertices.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
        }

        public void Triangle(int a, int b, int c)
        {
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        public Mesh Build(string name) => new(_vertices.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray(), name);
    }
}

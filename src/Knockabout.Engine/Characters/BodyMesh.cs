using System.Numerics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Characters;

/// <summary>
/// The soft shapes people are made of: a body part lofted through elliptic cross-sections and a
/// limb that tapers from one end to the other. Equal arguments share one mesh per runtime
/// (<see cref="MeshCache"/>): never change what these return.
/// </summary>
public static class BodyMesh
{
    /// <summary>
    /// A part through <paramref name="rings"/>, listed from top to bottom (falling <see cref="LoftRing.Y"/>);
    /// the first and last rings are capped with flat discs unless they close in a point already.
    /// Normals follow the surface, so few rings still read as a smooth body.
    /// </summary>
    public static Mesh Loft(IReadOnlyList<LoftRing> rings, int segments = 12, string name = "Loft")
    {
        ArgumentNullException.ThrowIfNull(rings);
        if (rings.Count < 2)
            throw new ArgumentException("A loft needs at least two rings.", nameof(rings));
        if (segments < 3)
            throw new ArgumentOutOfRangeException(nameof(segments), segments, "A loft needs at least three segments.");
        for (var k = 0; k < rings.Count; k++)
        {
            var r = rings[k];
            if (!(r.HalfWidth >= 0 && r.HalfDepth >= 0) || !float.IsFinite(r.Y + r.HalfWidth + r.HalfDepth + r.Z))
                throw new ArgumentException($"Ring {k} has a size that is not a finite, non-negative number.", nameof(rings));
            if (k > 0 && !(r.Y <= rings[k - 1].Y))
                throw new ArgumentException($"Ring {k} lies above the ring before it; list rings from top to bottom.", nameof(rings));
        }
        return MeshCache.Shared(new LoftKey(name, segments, rings.ToArray()), static k => BuildLoft(k.Rings, k.Segments, k.Name));
    }

    /// <summary>
    /// A limb hanging from its joint: from <paramref name="topRadius"/> at y = 0 down to
    /// <paramref name="bottomRadius"/> at y = −<paramref name="length"/>, each end rounded off past
    /// its joint (so a bent joint stays closed). <paramref name="bulge"/> fattens it a little above
    /// the middle (a calf, a biceps).
    /// </summary>
    public static Mesh Limb(float topRadius, float bottomRadius, float length, float bulge = 0f, int segments = 10, string name = "Limb")
    {
        if (!(topRadius > 0 && bottomRadius > 0 && length > 0) || !float.IsFinite(topRadius + bottomRadius + length + bulge))
            throw new ArgumentOutOfRangeException(nameof(length), "A limb needs positive radii and length.");
        // Found by its measures, so a reload does not lay out the rings again to look the mesh up.
        return MeshCache.Shared(new LimbKey(topRadius, bottomRadius, length, bulge, segments, name), static k => BuildLimb(k));
    }

    private readonly record struct LimbKey(float Top, float Bottom, float Length, float Bulge, int Segments, string Name);

    private static Mesh BuildLimb(LimbKey k)
    {
        const int capRings = 3, bodyRings = 4;
        // The caps are squashed domes: rounder ends would poke far past the joint.
        const float capHeight = 0.6f;
        var rings = new List<LoftRing>();
        for (var i = 0; i <= capRings; i++)
        {
            var a = MathF.PI / 2f * i / capRings;
            rings.Add(Round(k.Top * capHeight * MathF.Cos(a), k.Top * MathF.Sin(a)));
        }
        for (var i = 1; i < bodyRings; i++)
        {
            var t = (float)i / bodyRings;
            rings.Add(Round(-k.Length * t, k.Top + (k.Bottom - k.Top) * t + k.Bulge * MathF.Sin(MathF.PI * t)));
        }
        for (var i = capRings; i >= 0; i--)
        {
            var a = MathF.PI / 2f * i / capRings;
            rings.Add(Round(-k.Length - k.Bottom * capHeight * MathF.Cos(a), k.Bottom * MathF.Sin(a)));
        }
        return Loft(rings, k.Segments, k.Name);

        static LoftRing Round(float y, float r) => new(y, r, r);
    }

    private static Mesh BuildLoft(LoftRing[] rings, int segments, string name)
    {
        var n = rings.Length;
        var ring = segments + 1;
        var capTop = rings[0].HalfWidth > 0 || rings[0].HalfDepth > 0;
        var capBottom = rings[^1].HalfWidth > 0 || rings[^1].HalfDepth > 0;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        Vector3 At(int k, int j)
        {
            var r = rings[Math.Clamp(k, 0, n - 1)];
            var (s, c) = MathF.SinCos(2f * MathF.PI * j / segments);
            return new Vector3(r.HalfWidth * c, r.Y, r.HalfDepth * s + r.Z);
        }
        for (var k = 0; k < n; k++)
        {
            var r = rings[k];
            for (var j = 0; j <= segments; j++)
            {
                var (s, c) = MathF.SinCos(2f * MathF.PI * j / segments);
                var p = At(k, j);
                // Around the ring and down the profile; their cross is the outward normal.
                var around = new Vector3(-MathF.Max(r.HalfWidth, 1e-4f) * s, 0f, MathF.Max(r.HalfDepth, 1e-4f) * c);
                var down = At(k + 1, j) - At(k - 1, j);
                var normal = Vector3.Cross(around, down);
                if (normal.LengthSquared() < 1e-12f)
                    normal = k == 0 ? Vector3.UnitY : -Vector3.UnitY;
                else if (Vector3.Dot(normal, new Vector3(c, 0f, s)) < 0 && r.HalfWidth > 0)
                    normal = -normal;
                if (r.HalfWidth <= 0 && r.HalfDepth <= 0)
                    normal = k == 0 ? Vector3.UnitY : -Vector3.UnitY;
                vertices.Add(p);
                normals.Add(Vector3.Normalize(normal));
                uvs.Add(new Vector2((float)j / segments, (float)k / (n - 1)));
            }
        }
        for (var k = 0; k + 1 < n; k++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a = k * ring + j;
                var c = (k + 1) * ring + j;
                indices.AddRange([a, a + 1, c, a + 1, c + 1, c]);
            }
        }
        if (capTop)
            Cap(0, Vector3.UnitY, top: true);
        if (capBottom)
            Cap(n - 1, -Vector3.UnitY, top: false);
        return new Mesh(vertices.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), name);

        void Cap(int k, Vector3 normal, bool top)
        {
            var r = rings[k];
            var centre = vertices.Count;
            vertices.Add(new Vector3(0f, r.Y, r.Z));
            normals.Add(normal);
            uvs.Add(new Vector2(0.5f, top ? 0f : 1f));
            for (var j = 0; j <= segments; j++)
            {
                vertices.Add(At(k, j));
                normals.Add(normal);
                uvs.Add(new Vector2((float)j / segments, top ? 0f : 1f));
            }
            for (var j = 0; j < segments; j++)
            {
                if (top)
                    indices.AddRange([centre, centre + 2 + j, centre + 1 + j]);
                else
                    indices.AddRange([centre, centre + 1 + j, centre + 2 + j]);
            }
        }
    }

    // Rings compared by value, so equal shapes share one mesh.
    private sealed class LoftKey(string name, int segments, LoftRing[] rings) : IEquatable<LoftKey>
    {
        public string Name { get; } = name;

        public int Segments { get; } = segments;

        public LoftRing[] Rings { get; } = rings;

        public bool Equals(LoftKey? other) => other is not null && other.Name == Name && other.Segments == Segments && other.Rings.AsSpan().SequenceEqual(Rings);

        public override bool Equals(object? obj) => Equals(obj as LoftKey);

        public override int GetHashCode()
        {
            var h = new HashCode();
            h.Add(Name);
            h.Add(Segments);
            foreach (var r in Rings)
                h.Add(r);
            return h.ToHashCode();
        }
    }
}

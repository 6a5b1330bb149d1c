/*
 * Checks the line segments that ColliderOutline draws for each collider shape. A helper per shape
 * adds the collider to an object and returns it with a function for the distance from its surface
 * and the corners of its expected bounds. The single test then requires each segment end to lie on
 * the surface and all ends together to reach exactly those bounds, so an outline that is misplaced
 * or leaves out an extreme fails.
 */
using System.Numerics;
using Knockabout.Desktop.Rendering;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Desktop.Tests.Rendering;

public sealed class ColliderOutlineTests : IDisposable
{
    private readonly Runtime _rt = new();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// These names are matched in the test's switch, where a name without its own arm falls through
    /// to the mesh shape.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "box", "sphere", "capsuleX", "capsuleY", "capsuleZ", "mesh" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AddSegments_EachShape_LiesOnItsSurfaceAndSpansItsBounds(string kind)
    {
        // The object keeps its default transform, so the expected values are worked out from the
        // collider's Center alone.
        var obj = new SceneObject("c");
        var centre = new Vector3(0.3f, -0.2f, 0.5f);
        (Collider collider, Func<Vector3, float> surfaceDistance, Vector3 min, Vector3 max) = kind switch
        {
            "box" => Box(obj, centre, new Vector3(1f, 2f, 0.5f)),
            "sphere" => Sphere(obj, centre, 0.7f),
            "capsuleX" => Capsule(obj, centre, CapsuleDirection.X, Vector3.UnitX),
            "capsuleY" => Capsule(obj, centre, CapsuleDirection.Y, Vector3.UnitY),
            "capsuleZ" => Capsule(obj, centre, CapsuleDirection.Z, Vector3.UnitZ),
            _ => MeshShape(obj, centre),
        };
        var segments = new List<(Vector3 A, Vector3 B)>();

        ColliderOutline.AddSegments(collider, segments);

        Assert.NotEmpty(segments);
        // Starting at the opposite extremes makes the first point replace both corners.
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var (a, b) in segments)
        {
            foreach (var p in new[] { a, b })
            {
                Assert.True(MathF.Abs(surfaceDistance(p)) < 1e-3f, $"{p} is off the surface by {surfaceDistance(p)}");
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
        }
        Assert.True(Vector3.Distance(min, lo) < 1e-3f && Vector3.Distance(max, hi) < 1e-3f, $"outline spans {lo}..{hi}, shape {min}..{max}");
    }

    /// <summary>
    /// The distance is the largest overshoot past the half size on any axis: negative inside, zero
    /// on the surface. With size (1, 2, 0.5) the halves are (0.5, 1, 0.25). The "is var d" pattern
    /// matches every value and only names it, so the 0f branch is not reached.
    /// </summary>
    private static (Collider, Func<Vector3, float>, Vector3, Vector3) Box(SceneObject obj, Vector3 centre, Vector3 size)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
        var half = size / 2f;
        // Points of the box's edges: inside on every axis, on the boundary on at least one.
        return (box, p => Vector3.Abs(p - centre) is var d ? MathF.Max(d.X - half.X, MathF.Max(d.Y - half.Y, d.Z - half.Z)) : 0f, centre - half, centre + half);
    }

    private static (Collider, Func<Vector3, float>, Vector3, Vector3) Sphere(SceneObject obj, Vector3 centre, float r)
    {
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = r;
        sphere.Center = centre;
        return (sphere, p => Vector3.Distance(p, centre) - r, centre - new Vector3(r), centre + new Vector3(r));
    }

    private static (Collider, Func<Vector3, float>, Vector3, Vector3) Capsule(SceneObject obj, Vector3 centre, CapsuleDirection direction, Vector3 axis)
    {
        const float r = 0.25f, height = 1.5f;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = r;
        capsule.Height = height;
        capsule.Direction = direction;
        capsule.Center = centre;
        // Height includes both round caps, so the core segment reaches height / 2 - r = 0.5 each
        // way from the centre.
        var a = centre - axis * (height / 2f - r);
        var b = centre + axis * (height / 2f - r);
        // The radius counts on all axes and the core on one: along X this gives (0.75, 0.25,
        // 0.25).
        var extent = new Vector3(r) + axis * (height / 2f - r);
        return (capsule, p => DistanceToSegment(p, a, b) - r, centre - extent, centre + extent);
    }

    /// <summary>
    /// Measures to the nearest mesh vertex, not to a face, so segments must end at vertices to
    /// pass.
    /// </summary>
    private static (Collider, Func<Vector3, float>, Vector3, Vector3) MeshShape(SceneObject obj, Vector3 centre)
    {
        var mesh = Primitives.Box(new Vector3(1f, 0.5f, 2f));
        var collider = obj.AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        collider.Center = centre;
        return (collider, p => mesh.Vertices.Min(v => Vector3.Distance(p, v + centre)), centre + mesh.BoundsMin, centre + mesh.BoundsMax);
    }

    /// <summary>
    /// Projects p onto the line and clamps t to 0..1, so points beyond an end measure to that end,
    /// as a capsule's cap needs. The ends must differ, or the division is by zero.
    /// </summary>
    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}

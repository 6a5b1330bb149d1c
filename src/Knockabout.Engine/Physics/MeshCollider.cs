using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Physics.Internal;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Physics;

/// <summary>
/// A collider shaped by a mesh. A convex one is the hull of the vertices and may move with a body;
/// a non-convex one keeps every triangle and only works as a static collider (on a body it is
/// treated as convex, as a moving triangle soup cannot collide reliably).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private bool _convex;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            ShapesChanged();
            if (Shapes.Count == 0 && value is not null && IsInWorldWanted)
                Refresh();
        }
    }

    public bool Convex
    {
        get => _convex;
        set
        {
            if (_convex == value)
                return;
            _convex = value;
            ShapesChanged();
        }
    }

    // Set up in an object initializer, the collider is not attached yet: it joins the world when it is.
    private bool IsInWorldWanted => IsAttached && WantsWorld;

    internal override Vector3 ShapeOrigin => _mesh is null ? Center : Center + _mesh.BoundsCenter;

    internal override float EstimateVolume(Vector3 scale)
    {
        if (_mesh is null)
            return 0f;
        var s = Vector3.Abs(_mesh.BoundsSize * scale);
        return MathF.Max(s.X * s.Y * s.Z, 1e-9f);
    }

    internal override void BuildShapes(Vector3 scale, Vector3 translation, Quaternion rotation, bool staticBody, List<RigidBodyShape> into)
    {
        if (_mesh is null || _mesh.Vertices.Length == 0)
            return;
        var centre = _mesh.BoundsCenter;
        if (!_convex && staticBody && _mesh.TriangleCount > 0)
        {
            // Static triangles are baked into the body's frame: no wrapper per triangle.
            var vertices = new JVector[_mesh.Vertices.Length];
            for (var i = 0; i < vertices.Length; i++)
                vertices[i] = (Vector3.Transform((_mesh.Vertices[i] - centre) * scale, rotation) + translation).ToJ();
            TriangleMesh triangles;
            try
            {
                triangles = new TriangleMesh(vertices, _mesh.Indices, ignoreDegenerated: true);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Log.Warning($"Mesh collider on '{Name}': {e.Message}");
                return;
            }
            var count = triangles.Indices.Length;
            for (var i = 0; i < count; i++)
                into.Add(new TaggedTriangleShape(triangles, i, ShapeTag));
            return;
        }
        // Distinct points in the mesh's own order: a hash set's order changes from process to
        // process, and with it which of several equally far points the shape reports, so the
        // same throw would land differently in every run.
        var seen = new HashSet<Vector3>();
        var unique = new List<JVector>(_mesh.Vertices.Length);
        foreach (var v in _mesh.Vertices)
        {
            var p = (v - centre) * scale;
            if (seen.Add(p))
                unique.Add(p.ToJ());
        }
        if (unique.Count < 4)
        {
            Log.Warning($"Mesh collider on '{Name}' has fewer than four distinct vertices; it has no shape.");
            return;
        }
        PointCloudShape raw;
        try
        {
            raw = new PointCloudShape(unique.ToArray());
        }
        catch (InvalidOperationException e)
        {
            // A flat piece (one face of a box, a cut that kept coplanar triangles) has no volume to hold.
            Log.Warning($"Mesh collider on '{Name}': {e.Message} It has no shape.");
            return;
        }
        into.Add(Place(raw, translation, rotation));
    }
}

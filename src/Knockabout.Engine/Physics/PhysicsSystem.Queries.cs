using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics.Internal;

namespace Knockabout.Engine.Physics;

public sealed partial class PhysicsSystem
{
    // Filters are cached delegates reading these fields: a ray cast allocates nothing.
    private int _queryMask;
    private bool _queryTriggers;
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;
    private readonly List<IDynamicTreeProxy> _overlapBuffer = new();

    private void InitializeQueries()
    {
        // The ray meets many shapes it passes by: their keys tell the layer and trigger without the tag.
        _rayPre = proxy => TaggedShapes.TryKeyOf(proxy, out var key) && Layers.Contains(_queryMask, ShapeTag.LayerOf(key)) && (_queryTriggers || (key & ShapeTag.TriggerBit) == 0);
        // A ray that starts inside a shape reports it at distance 0: it is not a hit.
        _rayPost = result => result.Lambda > 1e-6f;
    }

    /// <summary>
    /// The nearest collider on <paramref name="ray"/> within <paramref name="maxDistance"/> (which may
    /// be <see cref="float.PositiveInfinity"/>) on the layers of <paramref name="layerMask"/>. Trigger
    /// colliders are hit unless <paramref name="hitTriggers"/> is false. A collider that contains the
    /// ray's origin is not hit.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = true)
    {
        hit = default;
        if (_world is null || !(maxDistance > 0) || !MathUtil.IsFinite(ray.Origin))
            return false;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_world.DynamicTree.RayCast(ray.Origin.ToJ(), ray.Direction.ToJ(), limit, _rayPre, _rayPost, out var proxy, out var normal, out var lambda))
            return false;
        if (TaggedShapes.TagOf(proxy) is not { } tag)
            return false;
        hit = new RaycastHit(ray.GetPoint(lambda), SafeNormal(normal.ToV()), lambda, tag.Collider);
        return true;
    }

    private static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;

    /// <summary>Colliders on <paramref name="layerMask"/> whose shape comes within <paramref name="radius"/> of <paramref name="center"/>, each once.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers, bool hitTriggers = true)
    {
        if (_world is null || !(radius >= 0) || !MathUtil.IsFinite(center))
            return Array.Empty<Collider>();
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        _overlapBuffer.Clear();
        _world.DynamicTree.Query(_overlapBuffer, box);
        var found = new List<Collider>();
        foreach (var proxy in _overlapBuffer)
        {
            if (TaggedShapes.TagOf(proxy) is not { } tag || !Layers.Contains(layerMask, tag.Layer) || (!hitTriggers && tag.IsTrigger))
                continue;
            var c = tag.Collider;
            if (found.Contains(c))
                continue;
            if (Vector3.DistanceSquared(c.ClosestPoint(center), center) <= radius * radius)
                found.Add(c);
        }
        _overlapBuffer.Clear();
        return found.ToArray();
    }
}

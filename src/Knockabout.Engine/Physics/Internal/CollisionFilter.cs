using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Knockabout.Engine.Physics.Internal;

/// <summary>
/// The world's broad- and narrow-phase filters: groups (one ragdoll's bones), the layer matrix and
/// trigger shapes. Both run on Jitter2's worker threads during the step: they only read the tags and
/// the matrix, and trigger overlaps are recorded under a lock.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly uint[] _matrix;
    private readonly object _lock = new();

    public CollisionFilter(uint[] matrix) => _matrix = matrix;

    /// <summary>Trigger overlaps found in the current step.</summary>
    public HashSet<TriggerPair> Triggers { get; } = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (TaggedShapes.TagOf(proxyA) is not { } a || TaggedShapes.TagOf(proxyB) is not { } b)
            return true;
        return Accepts(a, b);
    }

    public bool Accepts(ShapeTag a, ShapeTag b)
    {
        if (a.Group != 0 && a.Group == b.Group)
            return false;
        return (_matrix[a.Layer] & (1u << b.Layer)) != 0;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (TaggedShapes.TagOf(shapeA) is not { } ta || TaggedShapes.TagOf(shapeB) is not { } tb)
            return true;
        if (!ta.IsTrigger && !tb.IsTrigger)
            return true;
        var pair = ta.Id < tb.Id ? new TriggerPair(ta, tb) : new TriggerPair(tb, ta);
        lock (_lock)
            Triggers.Add(pair);
        return false;
    }
}

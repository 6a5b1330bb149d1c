using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Knockabout.Engine.Physics.Internal;

/// <summary>
/// The world's pair filters. The tree's filter turns down the pairs that can never touch: shapes of
/// one body, two statics, the bones of one ragdoll (a group) and layers the matrix keeps apart; a
/// pair it turns down never becomes a candidate the world checks every step. The tree also asks it
/// again for every candidate in every step (a candidate names tree nodes, which a moved shape may
/// have handed to another), so it stays cheap. Its answers only change when a tag or the matrix
/// does, and then the physics system has the tree ask again.
/// The narrow-phase filter records trigger overlaps. Both run on Jitter2's worker threads during the
/// step: they only read the tags and the matrix, and trigger overlaps are recorded under a lock.
/// </summary>
internal sealed class CollisionFilter : INarrowPhaseFilter
{
    private readonly uint[] _matrix;
    private readonly object _lock = new();

    public CollisionFilter(uint[] matrix) => _matrix = matrix;

    /// <summary>Trigger overlaps found in the current step.</summary>
    public HashSet<TriggerPair> Triggers { get; } = new();

    /// <summary>Whether the tree may pair two proxies (see the class summary); a proxy that is not one of ours follows Jitter2's own rule.</summary>
    public bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Only the two shapes' own keys are read: a candidate's shapes are the next thing the world
        // reads, while their tags lie elsewhere in memory (see ShapeTag).
        if (!TaggedShapes.TryKeyOf(proxyA, out var a) || !TaggedShapes.TryKeyOf(proxyB, out var b))
            return World.DefaultDynamicTreeFilter(proxyA, proxyB);
        // The bones of one ragdoll first: the commonest pair the tree turns down. One shape paired
        // with itself (a tree node reused under a stale pair) falls under the same body or two statics.
        var group = ShapeTag.GroupOf(a);
        if (group != 0 && group == ShapeTag.GroupOf(b))
            return false;
        if ((a & b & ShapeTag.StaticBit) != 0)
            return false;
        // Both are ours (tested above), so both are body shapes.
        if (Unsafe.As<RigidBodyShape>(proxyA).RigidBody == Unsafe.As<RigidBodyShape>(proxyB).RigidBody)
            return false;
        return (_matrix[ShapeTag.LayerOf(a)] & (1u << ShapeTag.LayerOf(b))) != 0;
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

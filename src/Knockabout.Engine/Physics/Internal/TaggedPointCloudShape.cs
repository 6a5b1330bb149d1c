/*
 * Puts a collider's tag on a convex hull; the key starts as the tag's current one.
 */
using Jitter2.Collision.Shapes;

namespace Knockabout.Engine.Physics.Internal;

internal sealed class TaggedPointCloudShape(ReadOnlySpan<Jitter2.LinearMath.JVector> vertices, ShapeTag tag) : PointCloudShape(vertices), ITaggedShape
{
    public ShapeTag Tag { get; } = tag;

    public long Key { get; set; } = tag.Key;
}

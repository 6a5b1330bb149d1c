/*
 * Ties a box to its collider's tag, with a key filters read straight off it.
 */
using Jitter2.Collision.Shapes;

namespace Knockabout.Engine.Physics.Internal;

internal sealed class TaggedBoxShape(Jitter2.LinearMath.JVector size, ShapeTag tag) : BoxShape(size), ITaggedShape
{
    public ShapeTag Tag { get; } = tag;

    public long Key { get; set; } = tag.Key;
}

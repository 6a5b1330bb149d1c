/*
 * Lets a sphere answer filters itself, from a key ShapeTag.Publish later rewrites.
 */
using Jitter2.Collision.Shapes;

namespace Knockabout.Engine.Physics.Internal;

internal sealed class TaggedSphereShape(float radius, ShapeTag tag) : SphereShape(radius), ITaggedShape
{
    public ShapeTag Tag { get; } = tag;

    public long Key { get; set; } = tag.Key;
}

/*
 * Carries the tag and its key on a capsule, so filters need no lookup.
 */
using Jitter2.Collision.Shapes;

namespace Knockabout.Engine.Physics.Internal;

internal sealed class TaggedCapsuleShape(float radius, float length, ShapeTag tag) : CapsuleShape(radius, length), ITaggedShape
{
    public ShapeTag Tag { get; } = tag;

    public long Key { get; set; } = tag.Key;
}

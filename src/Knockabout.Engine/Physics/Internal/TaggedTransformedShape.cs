/*
 * Wraps a shape in an offset and a matrix; tag and key sit on the wrapper, which TaggedShapes
 * matches by type.
 */
using Jitter2.Collision.Shapes;

namespace Knockabout.Engine.Physics.Internal;

internal sealed class TaggedTransformedShape(RigidBodyShape shape, Jitter2.LinearMath.JVector translation, Jitter2.LinearMath.JMatrix transform, ShapeTag tag)
    : TransformedShape(shape, translation, transform), ITaggedShape
{
    public ShapeTag Tag { get; } = tag;

    public long Key { get; set; } = tag.Key;
}

using Jitter2.Collision.Shapes;

namespace Knockabout.Engine.Physics.Internal;

internal sealed class TaggedTransformedShape(RigidBodyShape shape, Jitter2.LinearMath.JVector translation, Jitter2.LinearMath.JMatrix transform, ShapeTag tag)
    : TransformedShape(shape, translation, transform)
{
    public ShapeTag Tag { get; } = tag;

    /// <summary>The tag's <see cref="ShapeTag.Key"/>, kept on the shape for the tree's filter.</summary>
    public long Key = tag.Key;
}

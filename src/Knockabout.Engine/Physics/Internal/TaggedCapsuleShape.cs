using Jitter2.Collision.Shapes;

namespace Knockabout.Engine.Physics.Internal;

internal sealed class TaggedCapsuleShape(float radius, float length, ShapeTag tag) : CapsuleShape(radius, length)
{
    public ShapeTag Tag { get; } = tag;

    /// <summary>The tag's <see cref="ShapeTag.Key"/>, kept on the shape for the tree's filter.</summary>
    public long Key = tag.Key;
}

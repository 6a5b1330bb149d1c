using Jitter2.Collision.Shapes;

namespace Knockabout.Engine.Physics.Internal;

internal sealed class TaggedTriangleShape(TriangleMesh mesh, int index, ShapeTag tag) : TriangleShape(mesh, index)
{
    public ShapeTag Tag { get; } = tag;

    /// <summary>The tag's <see cref="ShapeTag.Key"/>, kept on the shape for the tree's filter.</summary>
    public long Key = tag.Key;
}

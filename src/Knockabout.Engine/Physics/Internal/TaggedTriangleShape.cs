/*
 * Makes one mesh triangle, picked by index, a tagged shape; a collider's triangles share one tag.
 */
using Jitter2.Collision.Shapes;

namespace Knockabout.Engine.Physics.Internal;

internal sealed class TaggedTriangleShape(TriangleMesh mesh, int index, ShapeTag tag) : TriangleShape(mesh, index), ITaggedShape
{
    public ShapeTag Tag { get; } = tag;

    public long Key { get; set; } = tag.Key;
}

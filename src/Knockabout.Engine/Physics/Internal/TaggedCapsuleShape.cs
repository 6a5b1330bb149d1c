using Jitter2.Collision.Shapes;

namespace Knockabout.Engine.Physics.Internal;

internal sealed class TaggedCapsuleShape(float radius, float length, ShapeTag tag) : CapsuleShape(radius, length)
{
    public ShapeTag Tag { get; } = tag;
}

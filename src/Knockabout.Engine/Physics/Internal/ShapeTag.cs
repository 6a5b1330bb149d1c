using Jitter2.Collision.Shapes;

namespace Knockabout.Engine;

/// <summary>
/// What the collision filters and queries need to know of a Jitter2 shape. Filters read it on
/// worker threads during the step; it is only written on the main thread between steps.
/// </summary>
internal sealed class ShapeTag
{
    private static long s_nextId;

    public ShapeTag(Collider collider)
    {
        Collider = collider;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public long Id { get; }

    public Collider Collider { get; }

    /// <summary>The body the shape belongs to; null for a static collider.</summary>
    public RigidBody? Body;

    public int Layer;

    /// <summary>Shapes of one non-zero group never collide with each other (one ragdoll).</summary>
    public int Group;

    public bool IsTrigger;
}

internal interface ITaggedShape
{
    ShapeTag Tag { get; }
}

internal sealed class TaggedBoxShape(Jitter2.LinearMath.JVector size, ShapeTag tag) : BoxShape(size), ITaggedShape
{
    public ShapeTag Tag { get; } = tag;
}

internal sealed class TaggedSphereShape(float radius, ShapeTag tag) : SphereShape(radius), ITaggedShape
{
    public ShapeTag Tag { get; } = tag;
}

internal sealed class TaggedCapsuleShape(float radius, float length, ShapeTag tag) : CapsuleShape(radius, length), ITaggedShape
{
    public ShapeTag Tag { get; } = tag;
}

internal sealed class TaggedPointCloudShape(ReadOnlySpan<Jitter2.LinearMath.JVector> vertices, ShapeTag tag) : PointCloudShape(vertices), ITaggedShape
{
    public ShapeTag Tag { get; } = tag;
}

internal sealed class TaggedTriangleShape(TriangleMesh mesh, int index, ShapeTag tag) : TriangleShape(mesh, index), ITaggedShape
{
    public ShapeTag Tag { get; } = tag;
}

internal sealed class TaggedTransformedShape(RigidBodyShape shape, Jitter2.LinearMath.JVector translation, Jitter2.LinearMath.JMatrix transform, ShapeTag tag)
    : TransformedShape(shape, translation, transform), ITaggedShape
{
    public ShapeTag Tag { get; } = tag;
}

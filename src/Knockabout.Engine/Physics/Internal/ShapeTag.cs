namespace Knockabout.Engine.Physics.Internal;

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

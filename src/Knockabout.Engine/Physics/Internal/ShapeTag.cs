namespace Knockabout.Engine.Physics.Internal;

/// <summary>
/// What the collision filters and queries need to know of a Jitter2 shape. Filters read it on
/// worker threads during the step; it is only written on the main thread between steps.
/// The tree's filter runs for every candidate pair of every step, so what it tests is also packed
/// into one number on each of the collider's shapes (<see cref="Key"/>): the filter then reads only
/// the two shapes it is handed, which the world reads next anyway, and never this object.
/// </summary>
internal sealed class ShapeTag
{
    /// <summary>Set in a key when the shape belongs to a static collider.</summary>
    public const long StaticBit = 1L << 8;

    /// <summary>Set in a key when the shape is a trigger's.</summary>
    public const long TriggerBit = 1L << 9;

    private const long LayerMask = 31;

    private static long s_nextId;

    private RigidBody? _body;
    private int _layer;
    private int _group;
    private bool _isTrigger;

    public ShapeTag(Collider collider)
    {
        Collider = collider;
        Id = Interlocked.Increment(ref s_nextId);
        Key = StaticBit;
    }

    public long Id { get; }

    public Collider Collider { get; }

    /// <summary>The layer, the group and whether the shape is static or a trigger, as the shapes carry them.</summary>
    public long Key { get; private set; }

    /// <summary>The body the shape belongs to; null for a static collider.</summary>
    public RigidBody? Body
    {
        get => _body;
        set
        {
            _body = value;
            Publish();
        }
    }

    public int Layer
    {
        get => _layer;
        set
        {
            _layer = value;
            Publish();
        }
    }

    /// <summary>Shapes of one non-zero group never collide with each other (one ragdoll).</summary>
    public int Group
    {
        get => _group;
        set
        {
            _group = value;
            Publish();
        }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            Publish();
        }
    }

    public static int LayerOf(long key) => (int)(key & LayerMask);

    public static int GroupOf(long key) => (int)(key >> 32);

    /// <summary>Writes the key to every shape the collider has in the world; a shape made later takes it when it is made.</summary>
    private void Publish()
    {
        Key = ((long)_group << 32) | (_body is null ? StaticBit : 0) | (_isTrigger ? TriggerBit : 0) | (_layer & LayerMask);
        foreach (var shape in Collider.Shapes)
        {
            if (shape is ITaggedShape tagged)
                tagged.Key = Key;
        }
    }
}

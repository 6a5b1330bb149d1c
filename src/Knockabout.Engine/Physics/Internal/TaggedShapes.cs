using System.Runtime.CompilerServices;

namespace Knockabout.Engine.Physics.Internal;

/// <summary>Finds the tag of a world proxy on the hot paths (filters, ray casts).</summary>
internal static class TaggedShapes
{
    /// <summary>
    /// The proxy's tag, or null when it is not one of our shapes. The filters ask this for every
    /// overlapping pair of every step: a test against each sealed shape class is a compare of the
    /// object's type, cheaper than the interface cast it stands for.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ShapeTag? TagOf(object? proxy) => proxy switch
    {
        TaggedCapsuleShape s => s.Tag,
        TaggedBoxShape s => s.Tag,
        TaggedSphereShape s => s.Tag,
        TaggedTransformedShape s => s.Tag,
        TaggedPointCloudShape s => s.Tag,
        TaggedTriangleShape s => s.Tag,
        _ => null,
    };
}

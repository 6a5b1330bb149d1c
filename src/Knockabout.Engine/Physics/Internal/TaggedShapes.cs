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

    /// <summary>
    /// The proxy's <see cref="ShapeTag.Key"/>, read from the shape itself; false when the proxy is
    /// not one of our shapes. The tree's filter asks this for both proxies of every candidate pair of
    /// every step, so it reads nothing but the shape.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryKeyOf(object? proxy, out long key)
    {
        switch (proxy)
        {
            case TaggedCapsuleShape s:
                key = s.Key;
                return true;
            case TaggedBoxShape s:
                key = s.Key;
                return true;
            case TaggedSphereShape s:
                key = s.Key;
                return true;
            case TaggedTransformedShape s:
                key = s.Key;
                return true;
            case TaggedPointCloudShape s:
                key = s.Key;
                return true;
            case TaggedTriangleShape s:
                key = s.Key;
                return true;
            default:
                key = 0;
                return false;
        }
    }
}

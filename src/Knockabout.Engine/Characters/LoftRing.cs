namespace Knockabout.Engine.Characters;

/// <summary>
/// One cross-section of a lofted body part: an ellipse at height <see cref="Y"/> with half-axes
/// <see cref="HalfWidth"/> (along X) and <see cref="HalfDepth"/> (along Z), its centre moved
/// forward by <see cref="Z"/>. A ring with no width closes the part in a point.
/// </summary>
public readonly record struct LoftRing(float Y, float HalfWidth, float HalfDepth, float Z = 0f)
{
    /// <summary>The same ring grown by <paramref name="factor"/> across, as clothes worn over it are.</summary>
    public LoftRing Grown(float factor) => this with { HalfWidth = HalfWidth * factor, HalfDepth = HalfDepth * factor };
}

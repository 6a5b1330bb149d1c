namespace Knockabout.Engine.Tweening;

/// <summary>How a rotation tween gets from its start to its end.</summary>
public enum RotateMode
{
    /// <summary>The shortest arc between the two orientations (spherical interpolation).</summary>
    Shortest,

    /// <summary>
    /// Each Euler angle (degrees) moves from its start to its end value literally, so 0 → 720 on y
    /// spins twice. The start angles are read back from the current rotation (0..360).
    /// </summary>
    Euler,
}

namespace Knockabout.Game.Content;

/// <summary>
/// The ranges a level file's numbers must keep to. A value far outside them builds a level that
/// cannot be played (a character a kilometre away, a wall the physics refuses, two billion hit
/// points), so the reader reports it and the level is left out. Every shipped level keeps well
/// inside: its farthest point is 171 m out, its biggest size 320 m, its scales 0.04 to 2, its
/// health 2, its stages 3 characters and its levels 6.
/// </summary>
public static class ContentLimits
{
    /// <summary>Bytes of one content file (the biggest shipped level is 36 KB).</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Positions, centres, path points and waypoints: metres from the origin of their space, per axis.</summary>
    public static readonly Bounds Position = new(-1000f, 1000f);

    /// <summary>Euler angles in degrees, per axis (ten turns either way).</summary>
    public static readonly Bounds Rotation = new(-3600f, 3600f);

    /// <summary>Scales, per axis: above 0 (a flat or mirrored object has no sound collider) and at most 100.</summary>
    public static readonly Bounds Scale = new(0.001f, 100f);

    /// <summary>An object's primitive size, per axis, in metres (a plane is 0 thick).</summary>
    public static readonly Bounds Size = new(0f, 1000f);

    /// <summary>Texture units a second a surface's texture slides, per axis.</summary>
    public static readonly Bounds UvSpeed = new(-100f, 100f);

    /// <summary>Repeats of a texture across a surface, per axis: above 0.</summary>
    public static readonly Bounds Tiling = new(0f, 1000f, ExclusiveMin: true);

    /// <summary>Collider sizes, radii and heights, in metres: above 0.</summary>
    public static readonly Bounds Extent = new(0f, 1000f, ExclusiveMin: true);

    /// <summary>Where anything of a level may end up once its parents' offsets and scales are applied, in metres from the level's origin.</summary>
    public const float Reach = 10_000f;

    /// <summary>How much the scales of an object and of its parents may grow it, or shrink it, in all.</summary>
    public const float NestedScale = 1000f;

    /// <summary>Hit points of a character.</summary>
    public const int MaxHealth = 1000;

    /// <summary>Kilograms of a prop's body.</summary>
    public static readonly Bounds Mass = new(0f, 100_000f, ExclusiveMin: true);

    /// <summary>Pushes and spins of props (forces, impulses per metre, degrees).</summary>
    public static readonly Bounds Force = new(0f, 100_000f);

    /// <summary>Delays and durations, in seconds.</summary>
    public static readonly Bounds Seconds = new(0f, 3600f);

    /// <summary>Speeds of flying movers: metres (or turns) a second.</summary>
    public static readonly Bounds Speed = new(0f, 1000f);

    /// <summary>
    /// Characters of one stage. Every character is a ragdoll the physics steps each frame; the
    /// <c>crowd</c> benchmark finds how many keep a headless frame inside the budget (bench/README.md).
    /// </summary>
    public const int MaxCharactersPerStage = 16;

    /// <summary>Characters of a whole level: a spawned level places every stage at once, and a hand-placed one builds them all with the level.</summary>
    public const int MaxCharactersPerLevel = 32;
}

namespace Knockabout.Engine.Mathematics;

#pragma warning disable RS0030 // The one place an unseeded run draws its seed.

/// <summary>Random draws; seedable so that a seed and an input script replay the same run.</summary>
public sealed class Rng
{
    private readonly Random _random;

    public Rng() => _random = new Random();

    public Rng(int seed) => _random = new Random(seed);

    /// <summary>A float uniform over the closed range [min, max] (either order).</summary>
    public float Range(float min, float max)
    {
        if (min > max)
            (min, max) = (max, min);
        // Draw over 2^24 + 1 steps so both ends can come up.
        var u = _random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return min + (max - min) * u;
    }

    /// <summary>An integer uniform from min to max − 1; min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>An index uniform from 0 to count − 1. Throws for an empty count.</summary>
    public int Index(int count)
    {
        if (count <= 0)
            throw new ArgumentOutOfRangeException(nameof(count), count, "There is nothing to pick from.");
        return _random.Next(count);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}

namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>A small deterministic generator (xorshift) for synthesis; not for game draws.</summary>
public struct NoiseSource
{
    private uint _state;

    public NoiseSource(int seed) => _state = (uint)seed * 2654435761u + 0x9E3779B9u | 1u;

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / 16777216f;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next() => Next01() * 2f - 1f;

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Next01();
}

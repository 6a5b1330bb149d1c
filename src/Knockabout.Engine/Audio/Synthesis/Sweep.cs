namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>
/// A value that moves from <see cref="From"/> to <see cref="To"/> over a sound: linearly, or
/// exponentially (even steps in pitch, the natural way for frequencies). A plain number is a
/// constant sweep.
/// </summary>
public readonly record struct Sweep(float From, float To, bool Exponential = true)
{
    public static implicit operator Sweep(float constant) => new(constant, constant);

    /// <summary>The value at <paramref name="t"/>, 0 at the start and 1 at the end (clamped).</summary>
    public float At(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (Exponential && From > 0f && To > 0f)
            return From * MathF.Pow(To / From, t);
        return From + (To - From) * t;
    }
}

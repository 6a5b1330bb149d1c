namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>
/// An attack-decay-sustain-release gain shape over a sound of a given length, in seconds: it rises
/// over <see cref="Attack"/>, falls to <see cref="Sustain"/> over <see cref="Decay"/>, holds, and
/// fades to silence over the last <see cref="Release"/> seconds. <see cref="Curve"/> above 1 bends
/// the falls into the quick-then-slow shape of struck things.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release, float Curve = 1f)
{
    /// <summary>A struck sound: a short rise then an exponential-looking fall to silence over <paramref name="decay"/>.</summary>
    public static Envelope Percussive(float attack, float decay, float curve = 3f) => new(attack, decay, 0f, 0f, curve);

    /// <summary>Rise and fall only: full level between.</summary>
    public static Envelope Fade(float attack, float release) => new(attack, 0f, 1f, release);

    public float At(float t, float duration)
    {
        if (t < 0f || t > duration)
            return 0f;
        float level;
        if (t < Attack)
            level = t / Attack;
        else
        {
            var d = t - Attack;
            if (Decay > 0f && d < Decay)
                level = 1f - (1f - Sustain) * Shape(d / Decay);
            else
                level = Decay > 0f ? Sustain : 1f;
        }
        if (Release > 0f && t > duration - Release)
            level *= 1f - Shape((t - (duration - Release)) / Release);
        return level;
    }

    /// <summary>Multiplies <paramref name="signal"/> by the envelope, the signal lasting its own length.</summary>
    public void Apply(Span<float> signal, int sampleRate)
    {
        var duration = signal.Length / (float)sampleRate;
        for (var i = 0; i < signal.Length; i++)
            signal[i] *= At(i / (float)sampleRate, duration);
    }

    // Curve 1 is a straight fall; higher values fall fast first and then trail off.
    private float Shape(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        if (Curve <= 1f)
            return x;
        var y = 1f - x;
        // Whole-number curves are the common ones; multiplying is far cheaper than a power per sample.
        return Curve switch
        {
            2f => 1f - y * y,
            3f => 1f - y * y * y,
            4f => 1f - y * y * y * y,
            _ => 1f - MathF.Pow(y, Curve),
        };
    }
}

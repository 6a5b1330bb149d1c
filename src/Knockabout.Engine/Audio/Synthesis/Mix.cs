namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>In-place level and shape operations on a signal.</summary>
public static class Mix
{
    public static void Gain(Span<float> signal, float gain)
    {
        for (var i = 0; i < signal.Length; i++)
            signal[i] *= gain;
    }

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="target"/> from sample <paramref name="offset"/> on.</summary>
    public static void Add(Span<float> target, ReadOnlySpan<float> source, int offset = 0, float gain = 1f)
    {
        for (var i = Math.Max(0, -offset); i < source.Length && offset + i < target.Length; i++)
            target[offset + i] += source[i] * gain;
    }

    public static float Peak(ReadOnlySpan<float> signal)
    {
        var peak = 0f;
        foreach (var s in signal)
            peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> signal)
    {
        if (signal.Length == 0)
            return 0f;
        double sum = 0;
        foreach (var s in signal)
            sum += s * s;
        return (float)Math.Sqrt(sum / signal.Length);
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>; silence stays silent.</summary>
    public static void Normalize(Span<float> signal, float peak = 0.9f)
    {
        var current = Peak(signal);
        if (current > 1e-6f)
            Gain(signal, peak / current);
    }

    /// <summary>Rounds off peaks (tanh); <paramref name="drive"/> above 1 adds grit. Keeps the level of quiet parts.</summary>
    public static void SoftClip(Span<float> signal, float drive = 1f)
    {
        var norm = 1f / MathF.Tanh(MathF.Max(drive, 1e-3f));
        for (var i = 0; i < signal.Length; i++)
            signal[i] = MathF.Tanh(signal[i] * drive) * norm;
    }

    /// <summary>Linear fades over the first and last seconds, so a sound never starts or stops with a click.</summary>
    public static void Fade(Span<float> signal, int sampleRate, float fadeIn, float fadeOut)
    {
        var a = Math.Min(signal.Length, (int)(fadeIn * sampleRate));
        for (var i = 0; i < a; i++)
            signal[i] *= i / (float)a;
        var b = Math.Min(signal.Length, (int)(fadeOut * sampleRate));
        for (var i = 0; i < b; i++)
            signal[signal.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>Repeats of the signal after <paramref name="delay"/> seconds, each <paramref name="feedback"/> times the last (inside the signal's length).</summary>
    public static void Echo(Span<float> signal, int sampleRate, float delay, float feedback)
    {
        var d = Math.Max(1, (int)(delay * sampleRate));
        for (var i = d; i < signal.Length; i++)
            signal[i] += signal[i - d] * feedback;
    }
}

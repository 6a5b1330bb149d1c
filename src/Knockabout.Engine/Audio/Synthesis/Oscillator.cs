namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>
/// Periodic tones. The phase is carried from sample to sample, so frequency sweeps and vibrato stay
/// smooth; square and saw are band-limited at their jumps (polyBLEP) so high notes do not alias.
/// </summary>
public static class Oscillator
{
    /// <summary>A tone of <paramref name="seconds"/> whose frequency follows <paramref name="frequency"/> from start to end.</summary>
    public static float[] Tone(int sampleRate, float seconds, Waveform waveform, Sweep frequency, float amplitude = 1f, float phase = 0f)
    {
        var n = SampleCount(sampleRate, seconds);
        if (frequency.From == frequency.To)
        {
            var f = frequency.From;
            return Render(sampleRate, n, waveform, _ => f, amplitude, phase);
        }
        var inv = n > 1 ? 1f / (n - 1) : 0f;
        return Render(sampleRate, n, waveform, i => frequency.At(i * inv), amplitude, phase);
    }

    /// <summary>A tone whose frequency in Hz is given for each time in seconds from its start.</summary>
    public static float[] Tone(int sampleRate, float seconds, Waveform waveform, Func<float, float> frequencyAt, float amplitude = 1f, float phase = 0f)
    {
        var n = SampleCount(sampleRate, seconds);
        var dt = 1f / sampleRate;
        return Render(sampleRate, n, waveform, i => frequencyAt(i * dt), amplitude, phase);
    }

    /// <summary>
    /// A tone with vibrato: the frequency swings by <paramref name="depth"/> (a fraction, 0.02 = 2 %)
    /// around the sweep, <paramref name="rate"/> times a second.
    /// </summary>
    public static float[] Vibrato(int sampleRate, float seconds, Waveform waveform, Sweep frequency, float rate, float depth, float amplitude = 1f)
    {
        var n = SampleCount(sampleRate, seconds);
        var inv = n > 1 ? 1f / (n - 1) : 0f;
        var dt = 1f / sampleRate;
        return Render(sampleRate, n, waveform, i => frequency.At(i * inv) * (1f + depth * MathF.Sin(2f * MathF.PI * rate * i * dt)), amplitude, 0f);
    }

    /// <summary>One cycle's value at phase 0..1 (no band-limiting).</summary>
    public static float Shape(Waveform waveform, float phase) => waveform switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Saw => 2f * phase - 1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        _ => 0f,
    };

    private static float[] Render(int sampleRate, int n, Waveform waveform, Func<int, float> frequencyAt, float amplitude, float phase)
    {
        var output = new float[n];
        var p = phase - MathF.Floor(phase);
        for (var i = 0; i < n; i++)
        {
            var inc = Math.Clamp(frequencyAt(i) / sampleRate, 0f, 0.5f);
            var v = Shape(waveform, p);
            if (waveform == Waveform.Saw)
                v -= Blep(p, inc);
            else if (waveform == Waveform.Square)
            {
                var half = p + 0.5f;
                v += Blep(p, inc) - Blep(half - MathF.Floor(half), inc);
            }
            output[i] = v * amplitude;
            p += inc;
            if (p >= 1f)
                p -= 1f;
        }
        return output;
    }

    // The polynomial correction around a jump of the naive wave, one sample either side.
    private static float Blep(float t, float dt)
    {
        if (dt <= 0f)
            return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>How many samples <paramref name="seconds"/> last at a rate.</summary>
    public static int SampleCount(int sampleRate, float seconds) => Math.Max(0, (int)MathF.Round(seconds * sampleRate));
}

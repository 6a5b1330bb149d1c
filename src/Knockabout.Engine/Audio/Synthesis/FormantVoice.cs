namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>
/// A sung or spoken vowel line: a buzzing source at the given pitch shaped by three moving
/// resonances. Enough for cartoon exclamations; consonants are left to noise bursts mixed around it.
/// </summary>
public sealed class FormantVoice
{
    /// <summary>Vowel targets by time in seconds; the resonances glide between neighbours.</summary>
    public required (float Time, Vowel Vowel)[] Vowels { get; init; }

    /// <summary>The pitch in Hz at each time in seconds.</summary>
    public required Func<float, float> Pitch { get; init; }

    /// <summary>Formant frequencies × this (above 1: a smaller, younger or cartoon head).</summary>
    public float FormantScale { get; init; } = 1f;

    /// <summary>Share of breath noise in the source, 0..1.</summary>
    public float Breath { get; init; } = 0.05f;

    /// <summary>Random wobble of the pitch from cycle to cycle, as a fraction (a strained voice is rough).</summary>
    public float Roughness { get; init; }

    /// <summary>Vibrato rate in Hz and depth as a fraction of the pitch.</summary>
    public float VibratoRate { get; init; } = 5.5f;

    public float VibratoDepth { get; init; }

    /// <summary>Resonance width relative to its frequency (1 / Q); wider sounds softer.</summary>
    public float Bandwidth { get; init; } = 0.1f;

    public int Seed { get; init; } = 1;

    public float[] Render(int sampleRate, float seconds)
    {
        if (Vowels.Length == 0)
            throw new InvalidOperationException("A voice needs at least one vowel.");
        var n = Oscillator.SampleCount(sampleRate, seconds);
        var output = new float[n];
        var rng = new NoiseSource(Seed);
        var f1 = new Biquad();
        var f2 = new Biquad();
        var f3 = new Biquad();
        var dt = 1f / sampleRate;
        var phase = 0f;
        var jitter = 0f;
        var formants = FormantsAt(0f);
        var q = 1f / MathF.Max(0.02f, Bandwidth);
        for (var i = 0; i < n; i++)
        {
            var t = i * dt;
            if ((i & 31) == 0)
            {
                formants = FormantsAt(t);
                f1.Set(BiquadKind.BandPass, formants.F1, q * 0.8f, sampleRate);
                f2.Set(BiquadKind.BandPass, formants.F2, q, sampleRate);
                f3.Set(BiquadKind.BandPass, formants.F3, q * 1.2f, sampleRate);
            }
            var pitch = Pitch(t) * (1f + VibratoDepth * MathF.Sin(2f * MathF.PI * VibratoRate * t)) * (1f + jitter);
            var inc = Math.Clamp(pitch * dt, 0f, 0.45f);
            // A falling saw is close enough to the glottis's sharp closing pulse.
            var source = (1f - 2f * phase) * (1f - Breath) + rng.Next() * Breath;
            phase += inc;
            if (phase >= 1f)
            {
                phase -= 1f;
                jitter = Roughness * rng.Next();
            }
            output[i] = f1.Process(source) + formants.Gain2 * f2.Process(source) + formants.Gain3 * f3.Process(source);
        }
        return output;
    }

    private Formants FormantsAt(float t)
    {
        var keys = Vowels;
        Formants result;
        if (t <= keys[0].Time)
            result = Formants.Of(keys[0].Vowel);
        else if (t >= keys[^1].Time)
            result = Formants.Of(keys[^1].Vowel);
        else
        {
            var k = 1;
            while (keys[k].Time < t)
                k++;
            var span = keys[k].Time - keys[k - 1].Time;
            var u = span <= 0f ? 1f : (t - keys[k - 1].Time) / span;
            // Smoothstep: tongue and lips move slowly at both ends of a glide.
            u = u * u * (3f - 2f * u);
            result = Formants.Lerp(Formants.Of(keys[k - 1].Vowel), Formants.Of(keys[k].Vowel), u);
        }
        return result.Scaled(FormantScale);
    }
}

namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>
/// Filters that work in place. Cutoffs and centres may move over the sound (a sweep from start to
/// end, or a function of time in seconds). A circular pass treats the signal as a loop, so a
/// filtered loop still joins seamlessly.
/// </summary>
public static class Filter
{
    /// <summary>Keeps what is below the cutoff; each pole adds 6 dB per octave of fall.</summary>
    public static void LowPass(Span<float> signal, int sampleRate, Sweep cutoff, int poles = 1, bool circular = false)
        => OnePole(signal, sampleRate, ToFunction(cutoff, signal.Length, sampleRate), poles, highPass: false, circular);

    public static void LowPass(Span<float> signal, int sampleRate, Func<float, float> cutoffAt, int poles = 1, bool circular = false)
        => OnePole(signal, sampleRate, cutoffAt, poles, highPass: false, circular);

    /// <summary>Keeps what is above the cutoff.</summary>
    public static void HighPass(Span<float> signal, int sampleRate, Sweep cutoff, int poles = 1, bool circular = false)
        => OnePole(signal, sampleRate, ToFunction(cutoff, signal.Length, sampleRate), poles, highPass: true, circular);

    /// <summary>A resonant band around the centre; higher <paramref name="q"/> is narrower. Peak gain 1.</summary>
    public static void BandPass(Span<float> signal, int sampleRate, Sweep centre, float q, bool circular = false)
        => Resonant(signal, sampleRate, ToFunction(centre, signal.Length, sampleRate), _ => q, BiquadKind.BandPass, circular);

    public static void BandPass(Span<float> signal, int sampleRate, Func<float, float> centreAt, float q, bool circular = false)
        => Resonant(signal, sampleRate, centreAt, _ => q, BiquadKind.BandPass, circular);

    /// <summary>A low-pass with a resonant peak at the cutoff (the "wah" of a sweeping synth).</summary>
    public static void ResonantLowPass(Span<float> signal, int sampleRate, Sweep cutoff, float q, bool circular = false)
        => Resonant(signal, sampleRate, ToFunction(cutoff, signal.Length, sampleRate), _ => q, BiquadKind.LowPass, circular);

    public static void ResonantLowPass(Span<float> signal, int sampleRate, Func<float, float> cutoffAt, float q, bool circular = false)
        => Resonant(signal, sampleRate, cutoffAt, _ => q, BiquadKind.LowPass, circular);

    private static Func<float, float> ToFunction(Sweep sweep, int length, int sampleRate)
    {
        if (sweep.From == sweep.To)
        {
            var constant = sweep.From;
            return _ => constant;
        }
        var duration = Math.Max(1, length - 1) / (float)sampleRate;
        return t => sweep.At(t / duration);
    }

    private static void OnePole(Span<float> signal, int sampleRate, Func<float, float> cutoffAt, int poles, bool highPass, bool circular)
    {
        var dt = 1f / sampleRate;
        for (var pole = 0; pole < Math.Max(1, poles); pole++)
        {
            var state = new OnePoleState(highPass);
            // A loop's filter starts from where the loop ends: run the end once to set the state.
            if (circular)
            {
                var warm = Math.Min(signal.Length, sampleRate / 4);
                for (var i = signal.Length - warm; i < signal.Length; i++)
                {
                    if ((i & 31) == 0 || i == signal.Length - warm)
                        state.Tune(cutoffAt(i * dt), dt);
                    state.Process(signal[i]);
                }
            }
            for (var i = 0; i < signal.Length; i++)
            {
                // A new coefficient every 32 samples follows any sweep closely enough.
                if ((i & 31) == 0)
                    state.Tune(cutoffAt(i * dt), dt);
                signal[i] = state.Process(signal[i]);
            }
        }
    }

    // One pole by the bilinear transform: exactly -3 dB at the cutoff, and the high-pass reaches
    // full level at the top of the band (the plain RC form never does).
    private struct OnePoleState(bool highPass)
    {
        private float _b0;
        private float _b1;
        private float _a1;
        private float _x1;
        private float _y1;

        public void Tune(float cutoff, float dt)
        {
            var k = MathF.Tan(MathF.PI * Math.Clamp(cutoff * dt, 1e-5f, 0.49f));
            var norm = 1f / (1f + k);
            _b0 = highPass ? norm : k * norm;
            _b1 = highPass ? -norm : k * norm;
            _a1 = (k - 1f) * norm;
        }

        public float Process(float x)
        {
            var y = _b0 * x + _b1 * _x1 - _a1 * _y1;
            _x1 = x;
            _y1 = y;
            return y;
        }
    }

    private static void Resonant(Span<float> signal, int sampleRate, Func<float, float> frequencyAt, Func<float, float> qAt, BiquadKind kind, bool circular)
    {
        var filter = new Biquad();
        var dt = 1f / sampleRate;
        if (circular)
        {
            var warm = Math.Min(signal.Length, sampleRate / 4);
            for (var i = signal.Length - warm; i < signal.Length; i++)
            {
                if ((i & 31) == 0 || i == signal.Length - warm)
                    filter.Set(kind, frequencyAt(i * dt), qAt(i * dt), sampleRate);
                filter.Process(signal[i]);
            }
        }
        for (var i = 0; i < signal.Length; i++)
        {
            // Coefficients every 32 samples: smooth enough for sweeps, and far cheaper than per sample.
            if ((i & 31) == 0)
                filter.Set(kind, frequencyAt(i * dt), qAt(i * dt), sampleRate);
            signal[i] = filter.Process(signal[i]);
        }
    }
}

namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>
/// Noise from a seed: the same seed gives the same samples on every machine and run, so sounds made
/// at start-up are always the same.
/// </summary>
public static class Noise
{
    public static float[] Render(int sampleRate, float seconds, NoiseColor color, int seed, float amplitude = 1f)
    {
        var n = Oscillator.SampleCount(sampleRate, seconds);
        var output = new float[n];
        var rng = new NoiseSource(seed);
        float b0 = 0, b1 = 0, b2 = 0, brown = 0;
        for (var i = 0; i < n; i++)
        {
            var w = rng.Next();
            float v;
            switch (color)
            {
                case NoiseColor.Pink:
                    // Three one-pole stages approximate the 1/f fall (Paul Kellet's economy filter).
                    b0 = 0.99765f * b0 + w * 0.0990460f;
                    b1 = 0.96300f * b1 + w * 0.2965164f;
                    b2 = 0.57000f * b2 + w * 1.0526913f;
                    v = (b0 + b1 + b2 + w * 0.1848f) * 0.25f;
                    break;
                case NoiseColor.Brown:
                    brown = (brown + 0.02f * w) / 1.02f;
                    v = brown * 3.5f;
                    break;
                default:
                    v = w;
                    break;
            }
            output[i] = v * amplitude;
        }
        return output;
    }

    /// <summary>Sparse clicks: about <paramref name="perSecond"/> single-sample impulses of random sign and size.</summary>
    public static float[] Crackle(int sampleRate, float seconds, float perSecond, int seed, float amplitude = 1f)
    {
        var n = Oscillator.SampleCount(sampleRate, seconds);
        var output = new float[n];
        var rng = new NoiseSource(seed);
        var chance = perSecond / sampleRate;
        for (var i = 0; i < n; i++)
        {
            if (rng.Next01() < chance)
                output[i] = rng.Next() * amplitude;
        }
        return output;
    }
}

/*
 * Gives the synthesis tests two ways to measure a signal: counting cycles and reading the
 * amplitude at one frequency.
 */
namespace Knockabout.Engine.Tests.Audio.Synthesis;

/// <summary>Measurements of test signals.</summary>
internal static class SignalProbe
{
    public const int Rate = 44100;

    public static int RisingZeroCrossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
        {
            // Zero counts as positive, so -1, 0, 1 is one crossing, and a signal that starts at 0
            // does not count its start.
            if (s[i - 1] < 0f && s[i] >= 0f)
                n++;
        }
        return n;
    }

    /// <summary>Amplitude of one frequency in the signal (Goertzel), 1 for a full-scale sine.</summary>
    public static float Magnitude(ReadOnlySpan<float> s, float frequency, int rate = Rate)
    {
        var w = 2.0 * Math.PI * frequency / rate;
        var coeff = 2.0 * Math.Cos(w);
        double q1 = 0, q2 = 0;
        foreach (var x in s)
        {
            var q0 = coeff * q1 - q2 + x;
            q2 = q1;
            q1 = q0;
        }
        var power = q1 * q1 + q2 * q2 - coeff * q1 * q2;
        // A sine of amplitude A over N samples sums to A × N / 2, hence the factor 2 / N. Rounding
        // can push the power just below zero, which the Max keeps out of the square root. The span
        // must not be empty.
        return (float)(2.0 * Math.Sqrt(Math.Max(0, power)) / s.Length);
    }
}

/*
 * Runs a second-order recursive filter one sample at a time: Set derives five coefficients and
 * Process applies them to the input and four remembered values. Set leaves that history alone, so
 * retuning mid-signal carries on from the past samples. Set must come first, since a default
 * instance has zero coefficients and outputs 0.
 */
namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>A two-pole filter section whose coefficients may change between samples without clicks.</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public void Set(BiquadKind kind, float frequency, float q, int sampleRate)
    {
        // The upper limit, 21600 Hz at a 48000 rate, keeps w0 below pi, so alpha stays positive.
        var f = Math.Clamp(frequency, 10f, sampleRate * 0.45f);
        var w0 = 2f * MathF.PI * f / sampleRate;
        var cos = MathF.Cos(w0);
        var alpha = MathF.Sin(w0) / (2f * MathF.Max(0.1f, q));
        var a0 = 1f + alpha;
        float b0, b1, b2;
        switch (kind)
        {
            case BiquadKind.LowPass:
                b0 = (1f - cos) / 2f;
                b1 = 1f - cos;
                b2 = b0;
                break;
            case BiquadKind.HighPass:
                b0 = (1f + cos) / 2f;
                b1 = -(1f + cos);
                b2 = b0;
                break;
            default:
                b0 = alpha;
                b1 = 0f;
                b2 = -alpha;
                break;
        }
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // The older value moves before the newer one overwrites it.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}

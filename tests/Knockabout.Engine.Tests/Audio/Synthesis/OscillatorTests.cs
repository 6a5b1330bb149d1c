/*
 * Counts cycles and probes the spectrum of Oscillator tones to check pitch, level, sweep shape and
 * band limiting.
 */
using Knockabout.Engine.Audio.Synthesis;

namespace Knockabout.Engine.Tests.Audio.Synthesis;

public sealed class OscillatorTests
{
    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void Tone_ConstantFrequency_HasThatManyCyclesAndFullScale(Waveform waveform)
    {
        var s = Oscillator.Tone(SignalProbe.Rate, 1f, waveform, 441f, 0.5f, phase: 0.3f);

        Assert.Equal(SignalProbe.Rate, s.Length);
        Assert.InRange(SignalProbe.RisingZeroCrossings(s), 440, 442);
        // The amplitude asked for is 0.5; the upper limit leaves room for overshoot at the edges
        // of band-limited waves.
        Assert.InRange(Mix.Peak(s), 0.45f, 0.6f);
    }

    [Fact]
    public void Tone_ExponentialSweep_ReachesTheGeometricMeanHalfway()
    {
        var s = Oscillator.Tone(SignalProbe.Rate, 2f, Waveform.Sine, new Sweep(200f, 800f));

        // Around the middle the pitch is 400 Hz: 40 cycles in a tenth of a second.
        var middle = s.AsSpan(SignalProbe.Rate - 2205, 4410);
        // An exponential sweep from 200 to 800 Hz passes √(200 × 800) = 400 Hz at its midpoint. A
        // linear one would be at 500 there and give about 50 crossings.
        Assert.InRange(SignalProbe.RisingZeroCrossings(middle), 39, 41);
        Assert.InRange(SignalProbe.RisingZeroCrossings(s.AsSpan(0, 4410)), 19, 21);
    }

    [Fact]
    public void Tone_HighSaw_IsBandLimited()
    {
        // 5 kHz: the naive saw's harmonics above Nyquist fold back to 4.1 kHz (44.1 - 8 × 5).
        var s = Oscillator.Tone(SignalProbe.Rate, 0.5f, Waveform.Saw, 5000f);

        // Both frequencies fit whole cycles into the half second, 2050 and 2500, so neither leaks
        // into the other's reading.
        Assert.True(SignalProbe.Magnitude(s, 4100f) < 0.2f * SignalProbe.Magnitude(s, 5000f));
    }
}

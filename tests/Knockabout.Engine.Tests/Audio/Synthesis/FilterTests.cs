/*
 * Measures what each Filter does to a pure tone inside its band and to one well outside it, then
 * checks that circular filtering keeps a loop seamless. Through makes the tone, lets the filter
 * change the samples in place, and reads back the amplitude at the same frequency with
 * SignalProbe.
 */
using Knockabout.Engine.Audio.Synthesis;

namespace Knockabout.Engine.Tests.Audio.Synthesis;

public sealed class FilterTests
{
    /// <summary>
    /// The tone goes in at full scale, so the amplitude that comes out is the filter's gain at that
    /// frequency.
    /// </summary>
    private static float Through(Action<float[]> filter, float frequency)
    {
        var s = Oscillator.Tone(SignalProbe.Rate, 0.5f, Waveform.Sine, frequency);
        filter(s);
        // Skip the first tenth: the filter settles there.
        return SignalProbe.Magnitude(s.AsSpan(SignalProbe.Rate / 10), frequency);
    }

    public static TheoryData<string, float, float, float> Cases => new()
    {
        // name, frequency that passes, frequency that is cut, most of the cut one left
        { "low-pass 500 Hz, 2 poles", 60f, 6000f, 0.12f },
        { "high-pass 2 kHz, 2 poles", 10000f, 100f, 0.05f },
        { "band-pass 1 kHz, Q 4", 1000f, 4000f, 0.1f },
        { "resonant low-pass 800 Hz", 200f, 8000f, 0.05f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Filter_PassesItsBandAndCutsTheRest(string name, float passes, float cut, float leftAtMost)
    {
        // The names in Cases select the filter here and must match exactly; a name that matches
        // none of the first three runs the resonant low-pass.
        Action<float[]> filter = name switch
        {
            "low-pass 500 Hz, 2 poles" => s => Filter.LowPass(s, SignalProbe.Rate, 500f, 2),
            "high-pass 2 kHz, 2 poles" => s => Filter.HighPass(s, SignalProbe.Rate, 2000f, 2),
            "band-pass 1 kHz, Q 4" => s => Filter.BandPass(s, SignalProbe.Rate, 1000f, 4f),
            _ => s => Filter.ResonantLowPass(s, SignalProbe.Rate, 800f, 0.707f),
        };

        Assert.InRange(Through(filter, passes), 0.85f, 1.1f);
        Assert.InRange(Through(filter, cut), 0f, leftAtMost);
    }

    [Fact]
    public void LowPass_Circular_LeavesNoStepAtTheSeamOfALoop()
    {
        // 50 whole cycles in the buffer: a seamless loop before filtering.
        var s = Oscillator.Tone(SignalProbe.Rate, 1f, Waveform.Square, 50f);
        Filter.LowPass(s, SignalProbe.Rate, 300f, circular: true);

        // In a loop the last sample is followed by the first, so their difference should be about
        // as small as any step between neighbours. A filter started from silence would leave its
        // settling at the front and a jump here.
        var seam = MathF.Abs(s[0] - s[^1]);
        var nextStep = MathF.Abs(s[1] - s[0]);
        Assert.True(seam < 3 * nextStep + 1e-3f, $"seam {seam}, next step {nextStep}");
    }
}

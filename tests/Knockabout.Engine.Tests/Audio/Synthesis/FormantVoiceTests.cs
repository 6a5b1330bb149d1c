/*
 * Renders FormantVoice and checks by spectrum that vowels differ where their resonances lie, and
 * that a fixed seed repeats the sound.
 */
using Knockabout.Engine.Audio.Synthesis;

namespace Knockabout.Engine.Tests.Audio.Synthesis;

public sealed class FormantVoiceTests
{
    /// <summary>
    /// A steady 150 Hz pitch without breath puts the energy on multiples of 150 Hz, where Band
    /// looks for it.
    /// </summary>
    private static float[] Sing(Vowel vowel) => new FormantVoice { Vowels = [(0f, vowel)], Pitch = _ => 150f, Breath = 0f }.Render(SignalProbe.Rate, 0.5f);

    // Harmonics of 150 Hz nearest the vowel's second resonance.
    private static float Band(float[] s, float around)
    {
        // For 2290 Hz the nearest harmonic is the 15th, so 2100, 2250 and 2400 Hz are summed; for
        // 870 Hz it is 750, 900 and 1050.
        var h = MathF.Round(around / 150f) * 150f;
        return SignalProbe.Magnitude(s, h - 150f) + SignalProbe.Magnitude(s, h) + SignalProbe.Magnitude(s, h + 150f);
    }

    [Fact]
    public void Render_Ee_HasItsEnergyHighAndOo_Low()
    {
        var ee = Sing(Vowel.I);
        var oo = Sing(Vowel.U);

        // "ee" carries a strong second resonance near 2.3 kHz; "oo" keeps its energy below 1 kHz.
        Assert.True(Band(ee, 2290f) / Mix.Rms(ee) > 3f * Band(oo, 2290f) / Mix.Rms(oo));
        // Dividing by the RMS level compares the shares of energy, so a louder vowel does not win
        // by loudness alone.
        Assert.True(Band(oo, 870f) / Mix.Rms(oo) > 2f * Band(ee, 870f) / Mix.Rms(ee));
        Assert.InRange(SignalProbe.RisingZeroCrossings(oo), 70, 400);
    }

    [Fact]
    public void Render_SameSeed_SameSamples()
    {
        FormantVoice Make() => new() { Vowels = [(0f, Vowel.A), (0.2f, Vowel.E)], Pitch = t => 300f + 200f * t, Breath = 0.3f, Roughness = 0.05f, Seed = 9 };

        // Each render uses a fresh voice, so equal samples cannot come from shared state.
        Assert.Equal(Make().Render(SignalProbe.Rate, 0.3f), Make().Render(SignalProbe.Rate, 0.3f));
    }
}

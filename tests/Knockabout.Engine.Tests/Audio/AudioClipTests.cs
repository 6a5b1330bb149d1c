/*
 * Pins down the conversion between 16-bit PCM and float samples in AudioClip, and the sample rates
 * its constructor refuses.
 */
using Knockabout.Engine.Audio;

namespace Knockabout.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void FromPcm16_RoundTrip_KeepsSamplesAndClipsOutOfRange()
    {
        var clip = AudioClip.FromPcm16("x", [0, 16384, -32768, 32767], 8000);
        Assert.Equal(4 / 8000f, clip.Length);
        Assert.Equal(0.5f, clip.Samples[1], 3);
        // Output is symmetric around zero, so -32768 comes back as -32767. Louder values are
        // clipped to the same limits, and NaN becomes silence.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767 }, clip.ToPcm16());
        var loud = new AudioClip("loud", [2f, -2f, float.NaN], 8000);
        Assert.Equal(new short[] { 32767, -32767, 0 }, loud.ToPcm16());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-44100)]
    [InlineData(1_000_000)]
    public void Constructor_ImpossibleSampleRate_Throws(int rate)
        => Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[10], rate));
}

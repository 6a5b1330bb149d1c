/*
 * Shows where SampleBuffer puts mixed samples at its edges, and that a clip made from it is
 * independent of later mixing.
 */
using Knockabout.Engine.Audio.Synthesis;

namespace Knockabout.Engine.Tests.Audio.Synthesis;

public sealed class SampleBufferTests
{
    [Fact]
    public void Add_PastTheEnd_WrapsWhenCircularAndIsDroppedOtherwise()
    {
        var loop = new SampleBuffer(10, 1f, circular: true);
        var plain = new SampleBuffer(10, 1f);
        float[] signal = [1, 2, 3, 4];

        loop.Add(0.8f, signal, 2f);
        plain.Add(0.8f, signal, 2f);
        plain.Add(-0.1f, signal);

        // At 10 samples per second, 0.8 is index 8. The doubled signal fills 8 and 9, then 6 and 8
        // wrap to the front.
        Assert.Equal(new float[] { 6, 8, 0, 0, 0, 0, 0, 0, 2, 4 }, loop.Samples.ToArray());
        // Here the tail is dropped. The add at -0.1 starts at index -1, so it loses its first
        // sample and puts 2, 3, 4 at the front.
        Assert.Equal(new float[] { 2, 3, 4, 0, 0, 0, 0, 0, 2, 4 }, plain.Samples.ToArray());
    }

    [Fact]
    public void ToClip_CopiesSoLaterMixingDoesNotChangeTheClip()
    {
        var b = new SampleBuffer(8000, 0.01f);
        b.Add(0f, [0.5f]);
        var clip = b.ToClip("c");
        b.Add(0f, [0.25f]);

        Assert.Equal(0.5f, clip.Samples[0]);
        Assert.Equal(80, clip.SampleCount);
    }
}

/*
 * Compares Envelope gains at chosen times with values worked out by hand, for the four-stage shape
 * and for the percussive one.
 */
using Knockabout.Engine.Audio.Synthesis;

namespace Knockabout.Engine.Tests.Audio.Synthesis;

public sealed class EnvelopeTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(0.9f, 0.25f)]
    [InlineData(1f, 0f)]
    [InlineData(1.1f, 0f)]
    public void At_Adsr_RisesFallsHoldsAndReleases(float t, float expected)
        => Assert.Equal(expected, new Envelope(0.1f, 0.2f, 0.5f, 0.2f).At(t, 1f), 3);

    [Fact]
    public void Percussive_FallsFastFirstAndEndsSilent()
    {
        var e = Envelope.Percussive(0f, 1f, 3f);

        Assert.Equal(1f, e.At(0f, 2f), 3);
        // Halfway through the decay the gain is (1 - 0.5) cubed, or 0.125. At 1.5 the one second
        // decay is over, so the result is 0 although the sound lasts 2 seconds.
        Assert.Equal(0.125f, e.At(0.5f, 2f), 3);
        Assert.Equal(0f, e.At(1.5f, 2f), 3);
    }
}

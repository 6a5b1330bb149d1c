/*
 * Samples a three-colour sky at elevations 1, 0 and -1 and expects its top, horizon and bottom
 * colours, compared in hex form rather than as raw components.
 */
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tests.Rendering;

public sealed class SkyTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Sample_Poles_AreTheGradientEnds(float elevation)
    {
        var sky = new Sky("Sunset", Color.FromHex("#5B4B9A"), Color.FromHex("#FFB26B"), Color.FromHex("#C97B6A"));
        var expected = elevation > 0 ? sky.Top : elevation < 0 ? sky.Bottom : sky.Horizon;
        Assert.Equal(expected.ToHex(), sky.Sample(elevation).ToHex());
    }
}

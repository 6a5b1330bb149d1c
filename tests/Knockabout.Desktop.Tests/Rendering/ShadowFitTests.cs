/*
 * Checks how ShadowFit places and sizes the light's view over the box that holds the shadow
 * casters. Fit returns a centre and a half size; the tests turn the centre into shadow map texels
 * and require whole numbers, so the view does not creep by fractions as casters move. The half
 * size must change in steps and stay within limits.
 */
using System.Numerics;
using Knockabout.Desktop.Rendering;

namespace Knockabout.Desktop.Tests.Rendering;

public sealed class ShadowFitTests
{
    private static readonly Vector3 s_light = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));
    private const int Map = 2048;

    /// <summary>The light view's centre across the view, in texels of the map.</summary>
    private static Vector2 InTexels(Vector3 center, float radius)
    {
        // The light is not parallel to UnitY, so this cross product has a length and can be
        // normalised.
        var right = Vector3.Normalize(Vector3.Cross(s_light, Vector3.UnitY));
        var up = Vector3.Cross(right, s_light);
        // The view is two radii wide: with radius 4 a texel is 8 / 2048, about 0.0039 units.
        var texel = radius * 2f / Map;
        return new Vector2(Vector3.Dot(center, right), Vector3.Dot(center, up)) / texel;
    }

    [Theory]
    // A character walking a few millimetres a frame, a pile settling, a body thrown across.
    [InlineData(0.003f, 0f, 0f)]
    [InlineData(0.011f, -0.002f, 0.007f)]
    [InlineData(0.9f, 0.4f, -1.3f)]
    public void Fit_CastersMove_TheViewKeepsItsSizeAndMovesInWholeTexels(float dx, float dy, float dz)
    {
        var min = new Vector3(-3.2f, 0f, 1.1f);
        var max = new Vector3(2.9f, 2.1f, 5.3f);
        var move = new Vector3(dx, dy, dz);

        var (a, ra) = ShadowFit.Fit(min, max, s_light, Vector3.UnitY, Map, 30f);
        var (b, rb) = ShadowFit.Fit(min + move, max + move, s_light, Vector3.UnitY, Map, 30f);

        // Exact equality is meant, since the texel size depends on the radius.
        Assert.Equal(ra, rb);
        foreach (var c in new[] { InTexels(a, ra), InTexels(b, rb) })
        {
            Assert.Equal(MathF.Round(c.X), c.X, 0.02f);
            Assert.Equal(MathF.Round(c.Y), c.Y, 0.02f);
        }
        // Still over the casters: the centre is within a texel of theirs, across the view.
        var texel = ra * 2f / Map;
        // Rounding to whole texels shifts the centre by up to 0.5 on each axis, about 0.71
        // diagonally, hence the limit of 0.75.
        var wanted = InTexels((min + max) / 2f + move, rb);
        Assert.True(Vector2.Distance(InTexels(b, rb), wanted) <= 0.75f, $"{InTexels(b, rb)} against {wanted}, texel {texel}");
    }

    [Theory]
    [InlineData(0.1f, 2f)]
    [InlineData(3.1f, 4f)]
    [InlineData(4f, 4f)]
    [InlineData(80f, 30f)]
    public void Fit_TheViewsHalfSizeGoesInStepsWithinItsBounds(float halfDiagonal, float expected)
    {
        // A box from -d to d has half its diagonal equal to the length of d. So 0.1 is raised to
        // 2, 3.1 goes up to 4, 4 stays, and 80 is cut to the limit of 30 passed in.
        var d = Vector3.Normalize(new Vector3(1f, 0.5f, 0.3f)) * halfDiagonal;
        var (_, radius) = ShadowFit.Fit(-d, d, s_light, Vector3.UnitY, Map, 30f);
        Assert.Equal(expected, radius, 1e-4f);
    }
}

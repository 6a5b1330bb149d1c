/*
 * Checks that UIRenderer.TryDecompose splits a 2D matrix into translation, angle and scale that
 * give the same mapping again, and that it refuses matrices with a zero scale or NaN.
 */
using System.Numerics;
using Knockabout.Desktop.UI;

namespace Knockabout.Desktop.Tests.UI;

public sealed class UIRendererTests
{
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(30f, 0.5f, 0.5f)]
    [InlineData(-120f, 2f, 0.25f)]
    [InlineData(90f, 1f, -1f)]
    public void TryDecompose_ScaleRotateTranslate_RebuildsSameMapping(float degrees, float sx, float sy)
    {
        // With System.Numerics the leftmost matrix applies first: scale, then rotate, then move.
        // The rebuilt matrix must keep that order.
        var m = Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(12, -7);

        Assert.True(UIRenderer.TryDecompose(m, out var t, out var angle, out var scale));
        var rebuilt = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(t);
        // Points are compared rather than angle and scale, because a mirrored matrix has two
        // answers: 90 degrees with scale (1, -1) maps like -90 degrees with (-1, 1).
        foreach (var p in new[] { Vector2.Zero, new Vector2(100, 0), new Vector2(0, 50), new Vector2(-30, 80) })
        {
            var expected = Vector2.Transform(p, m);
            var actual = Vector2.Transform(p, rebuilt);
            Assert.Equal(expected.X, actual.X, 3);
            Assert.Equal(expected.Y, actual.Y, 3);
        }
    }

    [Fact]
    public void TryDecompose_ScaledToNothingOrNaN_IsRefused()
    {
        Assert.False(UIRenderer.TryDecompose(Matrix3x2.CreateScale(0f, 1f), out _, out _, out _));
        Assert.False(UIRenderer.TryDecompose(Matrix3x2.CreateScale(1f, 0f), out _, out _, out _));
        Assert.False(UIRenderer.TryDecompose(Matrix3x2.CreateTranslation(float.NaN, 0f), out _, out _, out _));
        Assert.False(UIRenderer.TryDecompose(Matrix3x2.CreateScale(float.NaN), out _, out _, out _));
    }
}

/*
 * Checks the placing of a 9 by 16 picture inside a window of any shape and the mapping between
 * window pixels and the game's canvas. Letterbox.Fit computes the picture's rectangle, and the
 * other calls work from its result: Contains tells picture from bars, WindowToCanvas and
 * CanvasToWindow convert points, and ApplyTo hands the same mapping to a Screen.
 */
using System.Numerics;
using Knockabout.Desktop.Window;
using Knockabout.Engine.Scene;

namespace Knockabout.Desktop.Tests.Window;

public sealed class LetterboxTests
{
    /// <summary>
    /// For 1920 × 1080 the height is the limit: 1080 * 9 / 16 = 607.5, rounded to 608, and the bars
    /// are (1920 - 608) / 2 = 656 wide.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exact fit, no bars
    [InlineData(1000, 960, 230, 0, 540, 960)]  // wide window: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // tall window: bars top and bottom
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // landscape fullscreen
    [InlineData(541, 961, 0, 0, 541, 961)]      // odd sizes stay inside the window
    [InlineData(0, 0, 0, 0, 1, 1)]              // a minimised window reports 0 × 0
    public void Fit_WindowSize_CentresLargestNineBySixteenPicture(int ww, int wh, int x, int y, int w, int h)
    {
        var lb = Letterbox.Fit(ww, wh);
        Assert.Equal((x, y, w, h), (lb.PictureX, lb.PictureY, lb.PictureWidth, lb.PictureHeight));
        // The window size is raised to 1 here because a 0 × 0 window still gets a 1 × 1 picture.
        Assert.True(lb.PictureX + lb.PictureWidth <= Math.Max(ww, 1));
        Assert.True(lb.PictureY + lb.PictureHeight <= Math.Max(wh, 1));
    }

    /// <summary>
    /// The picture's first column counts and the one after its last does not: at 1000 × 960 it
    /// covers 230 up to, but not including, 230 + 540 = 770.
    /// </summary>
    public static TheoryData<int, int, float, float, bool> Points => new()
    {
        // window, pixel, on the picture?
        { 1000, 960, 229f, 500f, false },  // left bar
        { 1000, 960, 230f, 500f, true },   // first picture column
        { 1000, 960, 769f, 500f, true },   // last picture column
        { 1000, 960, 770f, 500f, false },  // right bar
        { 540, 1200, 270f, 119f, false },  // top bar
        { 540, 1200, 270f, 1080f, false }, // bottom bar
        { 540, 1200, 270f, 600f, true },
        { 540, 960, -1f, 10f, false },     // outside the window
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Contains_PixelInBarsOrPicture_OnlyPictureCounts(int ww, int wh, float px, float py, bool expected)
        => Assert.Equal(expected, Letterbox.Fit(ww, wh).Contains(new Vector2(px, py)));

    [Theory]
    [InlineData(1000, 960)]
    [InlineData(540, 1200)]
    [InlineData(777, 333)]
    public void WindowToCanvas_PictureCorners_MapToCanvasCornersAndBack(int ww, int wh)
    {
        var lb = Letterbox.Fit(ww, wh);
        var topLeft = new Vector2(lb.PictureX, lb.PictureY);
        // This corner is one past the last pixel, which is the point that maps to the canvas's
        // full size.
        var bottomRight = topLeft + new Vector2(lb.PictureWidth, lb.PictureHeight);
        AssertNear(Vector2.Zero, lb.WindowToCanvas(topLeft));
        AssertNear(new Vector2(Screen.CanvasWidth, Screen.CanvasHeight), lb.WindowToCanvas(bottomRight));
        // A point off the centre, with different fractions on each axis, would show up swapped or
        // flipped axes.
        var p = new Vector2(lb.PictureX + lb.PictureWidth * 0.3f, lb.PictureY + lb.PictureHeight * 0.8f);
        AssertNear(p, lb.CanvasToWindow(lb.WindowToCanvas(p)));
    }

    [Fact]
    public void WindowToCanvas_PixelInLeftBar_FallsOutsideCanvas()
    {
        var lb = Letterbox.Fit(1000, 960);
        // The picture starts at x = 230, so pixel 100 lies to its left and must come out negative,
        // not clamped to the edge.
        Assert.True(lb.WindowToCanvas(new Vector2(100f, 480f)).X < 0f);
    }

    [Fact]
    public void ApplyTo_Screen_ScreenMapsPixelsLikeTheLetterbox()
    {
        var lb = Letterbox.Fit(1000, 960);
        var screen = new Screen();
        lb.ApplyTo(screen);
        // Lies within the picture, which spans 230 to 770 across and the full height.
        var pixel = new Vector2(400f, 300f);
        AssertNear(lb.WindowToCanvas(pixel), screen.PixelsToCanvas(pixel));
        AssertNear(pixel, screen.CanvasToPixels(lb.WindowToCanvas(pixel)));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}

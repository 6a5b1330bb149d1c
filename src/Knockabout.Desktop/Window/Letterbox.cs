using System.Numerics;
using Knockabout.Engine.Scene;

namespace Knockabout.Desktop.Window;

/// <summary>
/// Where the 9:16 picture sits in a window of any size: scaled as large as fits, centred, with bars
/// on the two sides that do not fit. Pure arithmetic, so the mapping is tested without a window.
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, int PictureX, int PictureY, int PictureWidth, int PictureHeight)
{
    public const float PictureAspect = Screen.CanvasWidth / Screen.CanvasHeight;

    /// <summary>The largest 9:16 picture that fits the window, centred (at least one pixel each way).</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        int w, h;
        if (windowWidth / (float)windowHeight > PictureAspect)
        {
            h = windowHeight;
            w = (int)MathF.Round(h * PictureAspect);
        }
        else
        {
            w = windowWidth;
            h = (int)MathF.Round(w / PictureAspect);
        }
        w = Math.Clamp(w, 1, windowWidth);
        h = Math.Clamp(h, 1, windowHeight);
        return new Letterbox(windowWidth, windowHeight, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => PictureWidth / Screen.CanvasWidth;

    /// <summary>True when a window pixel lies on the picture, false in the bars or outside the window.</summary>
    public bool Contains(Vector2 windowPixel)
        => windowPixel.X >= PictureX && windowPixel.X < PictureX + PictureWidth
        && windowPixel.Y >= PictureY && windowPixel.Y < PictureY + PictureHeight;

    /// <summary>A window pixel in canvas units (1080 × 1920, origin top left); points in the bars fall outside 0..size.</summary>
    public Vector2 WindowToCanvas(Vector2 windowPixel)
        => new((windowPixel.X - PictureX) * Screen.CanvasWidth / PictureWidth, (windowPixel.Y - PictureY) * Screen.CanvasHeight / PictureHeight);

    public Vector2 CanvasToWindow(Vector2 canvas)
        => new(PictureX + canvas.X * PictureWidth / Screen.CanvasWidth, PictureY + canvas.Y * PictureHeight / Screen.CanvasHeight);

    /// <summary>Tells the runtime's screen where the picture is, so cameras and the UI map pixels alike.</summary>
    public void ApplyTo(Screen screen)
    {
        screen.PixelWidth = PictureWidth;
        screen.PixelHeight = PictureHeight;
        screen.PixelOffset = new Vector2(PictureX, PictureY);
    }
}

using System.Numerics;

namespace Knockabout.Engine.Scene;

/// <summary>The screen as the game sees it: canvas units (1080 wide) and the window's pixels.</summary>
public sealed class Screen
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    /// <summary>Width of the picture in window pixels (without letterbox bars).</summary>
    public int PixelWidth { get; set; } = 540;

    public int PixelHeight { get; set; } = 960;

    /// <summary>The picture's top-left corner in window pixels.</summary>
    public Vector2 PixelOffset { get; set; }

    public float Width => CanvasWidth;

    public float Height => CanvasHeight;

    public float Aspect => CanvasWidth / CanvasHeight;

    /// <summary>Canvas units to window pixels.</summary>
    public Vector2 CanvasToPixels(Vector2 canvas) => PixelOffset + canvas * new Vector2(PixelWidth / CanvasWidth, PixelHeight / CanvasHeight);

    /// <summary>Window pixels to canvas units.</summary>
    public Vector2 PixelsToCanvas(Vector2 pixels) => (pixels - PixelOffset) * new Vector2(CanvasWidth / PixelWidth, CanvasHeight / PixelHeight);
}

/*
 * Builds the icon as a 64 by 64 image in main memory and hands it to the window; later shapes
 * cover earlier ones, so the draw order matters.
 */
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Knockabout.Desktop.Window;

/// <summary>The window icon, drawn in code: a dazed round face on a warm tile.</summary>
internal static class WindowIcon
{
    public static void Apply()
    {
        const int s = 64;
        var img = Raylib.GenImageColor(s, s, RColor.Blank);
        Raylib.ImageDrawRectangleRec(ref img, new Rectangle(4, 4, s - 8, s - 8), new RColor(255, 122, 60, 255));
        Raylib.ImageDrawRectangleRec(ref img, new Rectangle(4, 4, s - 8, 10), new RColor(255, 170, 90, 255));
        Raylib.ImageDrawCircle(ref img, s / 2, s / 2 + 4, 20, new RColor(255, 224, 189, 255));
        // Crossed-out eyes: knocked about.
        foreach (var ex in new[] { 24, 40 })
        {
            // Each eye is two crossing strokes, 8 pixels wide around its centre: for 24 they run
            // between x 20 and 28.
            Raylib.ImageDrawLineEx(ref img, new(ex - 4, 30), new(ex + 4, 38), 2, new RColor(40, 30, 40, 255));
            Raylib.ImageDrawLineEx(ref img, new(ex + 4, 30), new(ex - 4, 38), 2, new RColor(40, 30, 40, 255));
        }
        Raylib.ImageDrawCircle(ref img, s / 2, 47, 4, new RColor(150, 40, 60, 255));
        Raylib.ImageDrawCircle(ref img, 50, 14, 5, new RColor(255, 236, 80, 255));
        Raylib.SetWindowIcon(img);
        // The pixels are unmanaged memory, so they are released by hand, after the icon is set.
        Raylib.UnloadImage(img);
    }
}

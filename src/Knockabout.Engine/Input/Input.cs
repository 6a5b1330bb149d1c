/*
 * Forwards pointer reads to the input of the current runtime, looked up anew on each read. The
 * values change when that runtime's PointerInput begins a frame, not between reads.
 */
using System.Numerics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Input;

/// <summary>The pointer of <see cref="Runtime.Current"/>.</summary>
public static class Input
{
    private static PointerInput P => Runtime.Current.Input;

    public static bool PointerDown => P.PointerDown;

    public static bool PointerHeld => P.PointerHeld;

    public static bool PointerUp => P.PointerUp;

    public static Vector2 PointerPosition => P.Position;

    public static float HorizontalMovement => P.HorizontalMovement;

    public static int TouchCount => P.TouchCount;
}

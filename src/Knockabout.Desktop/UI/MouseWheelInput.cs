using Knockabout.Engine;
using Raylib_cs;

namespace Knockabout.Desktop;

/// <summary>Hands the mouse wheel to the UI: call once a frame before <see cref="Runtime.Tick"/>, while the window has input.</summary>
public static class MouseWheelInput
{
    public static void Feed(Runtime runtime)
    {
        var notches = Raylib.GetMouseWheelMove();
        if (notches != 0f)
            runtime.GetSystem<UISystem>().AddScrollWheel(notches);
    }
}

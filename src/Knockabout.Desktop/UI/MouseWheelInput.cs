using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Raylib_cs;

namespace Knockabout.Desktop.UI;

/// <summary>Hands the mouse wheel to the UI: call once a frame before <see cref="Runtime.Tick"/>, while the window has input.</summary>
public static class MouseWheelInput
{
    /// <summary>Returns the notches handed over (0 when the wheel did not turn).</summary>
    public static float Feed(Runtime runtime)
    {
        var notches = Raylib.GetMouseWheelMove();
        if (notches != 0f)
            runtime.GetSystem<UISystem>().AddScrollWheel(notches);
        return notches;
    }
}

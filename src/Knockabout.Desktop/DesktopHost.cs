using Knockabout.Desktop.Hosting;
using Knockabout.Engine;
using Raylib_cs;

namespace Knockabout.Desktop;

/// <summary>Opens the window and drives the runtime with real frame times at the target frame rate.</summary>
public static class DesktopHost
{
    public const int WindowWidth = 540;
    public const int WindowHeight = 960;

    /// <summary>
    /// Runs until the window closes, <paramref name="seconds"/> of real time pass, or the script fails.
    /// Returns false when no window could be opened.
    /// </summary>
    public static bool Run(Runtime runtime, ScriptPlayer? script, double? seconds)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(WindowWidth, WindowHeight, "Knockabout");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("No window could be opened (is there a display?); --headless runs without one.");
            return false;
        }
        try
        {
            // Esc belongs to the game (panels close on it), not to the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(Application.TargetFrameRate);
            while (!Raylib.WindowShouldClose())
            {
                if (seconds is { } s && runtime.Clock.UnscaledTime >= s)
                    break;
                if (script is not null)
                {
                    script.BeforeFrame(runtime);
                    if (script.Failure is not null)
                        break;
                }
                runtime.Tick(Raylib.GetFrameTime());
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(140, 190, 240, 255));
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return true;
    }
}

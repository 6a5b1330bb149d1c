using Knockabout.Engine;
using Raylib_cs;

namespace Knockabout.Desktop;

/// <summary>Opens the window and drives the runtime with real frame times.</summary>
public static class DesktopHost
{
    public static int Run(string[] args)
    {
        _ = args;
        using var runtime = new Runtime();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "Knockabout");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Application.TargetFrameRate);
        while (!Raylib.WindowShouldClose())
        {
            runtime.Tick(Raylib.GetFrameTime());
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(140, 190, 240, 255));
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}

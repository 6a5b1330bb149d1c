using System.Diagnostics;
using Knockabout.Desktop.Hosting;
using Knockabout.Desktop.Platform;
using Knockabout.Engine;

namespace Knockabout.Desktop;

/// <summary>Opens the window and drives the runtime with real frame times at the target frame rate.</summary>
public static class DesktopHost
{
    public const int WindowWidth = DesktopWindow.DefaultWidth;
    public const int WindowHeight = DesktopWindow.DefaultHeight;

    /// <summary>
    /// Runs until the window closes, <paramref name="seconds"/> of real time pass, or the script fails.
    /// Returns false when no window could be opened or the screenshot could not be written.
    /// </summary>
    /// <param name="dataFolder">Where F12 screenshots go (in "screenshots").</param>
    /// <param name="screenshotPath">Saves the last picture there when the run ends.</param>
    /// <param name="debugColliders">Draws collider outlines over the scene.</param>
    /// <param name="pointer">Drives the pointer in place of the mouse (the bot), or none.</param>
    public static bool Run(Runtime runtime, ScriptPlayer? script, double? seconds, string? dataFolder = null, string? screenshotPath = null, bool debugColliders = false, IPointerSource? pointer = null)
    {
        DesktopWindow window;
        try
        {
            // Hidden until its first picture is drawn: setting up the renderer, the fonts and the
            // sound device takes a good part of a second, which would show as an empty window.
            window = new DesktopWindow(dataFolder ?? Path.Combine(Path.GetTempPath(), "knockabout"), hidden: true);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"{e.Message} --headless runs without one.");
            return false;
        }
        using (window)
        using (var renderer = new SceneRenderer(Path.Combine(AppContext.BaseDirectory, "data")) { DebugColliders = debugColliders })
        using (var ui = new UIRenderer())
        using (var devices = DesktopDevices.Install(runtime))
        {
            // Text is laid out with the font it is drawn with from the first frame on.
            ui.Attach(runtime);
            window.Back = runtime.RequestBack;
            if (script is null && pointer is null)
                window.Attach(runtime);
            var firstFrame = true;
            while (!window.CloseRequested)
            {
                if (seconds is { } s && runtime.Clock.UnscaledTime >= s)
                    break;
                window.Update(runtime);
                if (script is null)
                    MouseWheelInput.Feed(runtime);
                if (script is not null)
                {
                    script.BeforeFrame(runtime);
                    if (script.Failure is not null)
                        break;
                }
                runtime.Tick(firstFrame ? 0f : DesktopWindow.FrameTime);
                window.BeginPicture();
                renderer.Draw(runtime, window.Picture);
                ui.Draw(runtime, window.CanvasScale);
                window.PictureShake = devices.Rumble.PictureOffset(runtime.Clock.UnscaledTime);
                window.EndPicture();
                if (firstFrame)
                {
                    firstFrame = false;
                    window.Reveal();
                    Log.Info($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after start.");
                }
            }
            if (screenshotPath is not null && !window.TrySaveScreenshot(screenshotPath))
                return false;
        }
        return true;
    }
}

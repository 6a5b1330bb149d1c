using System.Diagnostics;
using Knockabout.Desktop.Hosting;
using Knockabout.Desktop.Platform;
using Knockabout.Desktop.Rendering;
using Knockabout.Desktop.UI;
using Knockabout.Desktop.Window;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;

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
    /// <param name="hook">Records the frames, or plays a recording back in place of the mouse, keys and focus (it brings its frame times and ends the run).</param>
    public static bool Run(Runtime runtime, ScriptPlayer? script, double? seconds, string? dataFolder = null, string? screenshotPath = null, bool debugColliders = false, IPointerSource? pointer = null, IFrameHook? hook = null)
    {
        // Without a display the graphics library crashes the process instead of reporting it.
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            Log.Error($"{noDisplay} --headless runs without one.");
            return false;
        }
        var replay = hook is { IsReplay: true };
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
        using (var targets = new RenderTargetCache())
        using (var renderer = new SceneRenderer(Path.Combine(AppContext.BaseDirectory, "data")) { DebugColliders = debugColliders, RenderTargets = targets })
        using (var ui = new UIRenderer { RenderTargets = targets })
        using (var devices = DesktopDevices.Install(runtime))
        {
            // Text is laid out with the font it is drawn with from the first frame on.
            ui.Attach(runtime);
            if (!replay)
            {
                window.Back = runtime.RequestBack;
                window.Tuner = runtime.RequestTuner;
                runtime.Focus = window.Focus;
                if (script is null && pointer is null)
                    window.Attach(runtime);
            }
            hook?.Attach(runtime);
            var firstFrame = true;
            // Real seconds as the host lived them: the runtime's clock stands still while the app is paused.
            var elapsed = 0.0;
            while (!window.CloseRequested)
            {
                if (seconds is { } s && elapsed >= s)
                    break;
                window.Update(runtime);
                var wheel = script is null && !replay ? MouseWheelInput.Feed(runtime) : 0f;
                if (script is not null)
                {
                    script.BeforeFrame(runtime);
                    if (script.Failure is not null)
                        break;
                }
                var dt = firstFrame ? 0f : DesktopWindow.FrameTime;
                if (hook is not null && !hook.BeforeTick(runtime, ref dt, wheel))
                    break;
                runtime.Tick(dt);
                hook?.AfterTick(runtime);
                elapsed += dt;
                renderer.DrawTargets(runtime);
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

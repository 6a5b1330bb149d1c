using System.Diagnostics;
using System.Globalization;
using Knockabout.Desktop.Platform;
using Knockabout.Desktop.Rendering;
using Knockabout.Desktop.Showcase;
using Knockabout.Desktop.UI;
using Knockabout.Desktop.Window;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;

namespace Knockabout.Bench;

/// <summary>
/// The windowed frame of the showcase scene: the runtime's tick, the 3D pass, the UI canvas and
/// the present, with the frame-rate cap lifted so the loop runs as fast as the machine draws.
/// Also the time from process start to the first picture on screen. Needs a display (run under
/// <c>xvfb-run</c> on a machine without one). Arguments: <c>[width=W] [height=H] [frames=F]</c>.
/// </summary>
public static class ShowcaseBenchmark
{
    private const float FrameSeconds = 1f / 60f;

    public static int Run(string[] args)
    {
        int width = DesktopWindow.DefaultWidth, height = DesktopWindow.DefaultHeight, frames = 600, rounds = 3;
        string? cases = null;
        foreach (var arg in args)
        {
            var eq = arg.IndexOf('=');
            var key = eq < 0 ? arg : arg[..eq];
            if (key == "case" && eq > 0)
            {
                cases = arg[(eq + 1)..];
                if (cases is not ("engine" or "raw" or "both"))
                {
                    Console.Error.WriteLine($"showcase: bad argument '{arg}' (case=engine|raw|both)");
                    return 2;
                }
                continue;
            }
            if (eq < 0 || !int.TryParse(arg[(eq + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n == 0)
            {
                Console.Error.WriteLine($"showcase: bad argument '{arg}' (width=W height=H frames=F case=engine|raw|both rounds=R)");
                return 2;
            }
            switch (key)
            {
                case "width": width = n; break;
                case "height": height = n; break;
                case "frames": frames = n; break;
                case "rounds": rounds = n; break;
                default:
                    Console.Error.WriteLine($"showcase: unknown argument '{arg}' (width=W height=H frames=F case=engine|raw|both rounds=R)");
                    return 2;
            }
        }

        var dataFolder = Directory.CreateTempSubdirectory("knockabout-bench-").FullName;
        // No cap: the frame takes what drawing it costs, not the 1/60 s the game waits for.
        var targetFps = Application.TargetFrameRate;
        Application.TargetFrameRate = 0;
        DesktopWindow window;
        try
        {
            window = new DesktopWindow(dataFolder, width, height);
        }
        catch (InvalidOperationException e)
        {
            Application.TargetFrameRate = targetFps;
            Console.Error.WriteLine($"showcase: {e.Message} Run it under xvfb-run.");
            return 1;
        }
        try
        {
            using (window)
            using (var runtime = new Runtime(seed: 1))
            using (var renderer = new SceneRenderer(Path.Combine(AppContext.BaseDirectory, "data")))
            using (var ui = new UIRenderer())
            using (var devices = DesktopDevices.Install(runtime))
            {
                ShowcaseScene.Build(runtime);
                ui.Attach(runtime);
                window.Attach(runtime);
                Frame(window, runtime, renderer, ui, devices, 0f);
                var firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

                // Warm-up: shaders, GPU uploads and the JIT settle in the first frames and seconds.
                var warm = Stopwatch.StartNew();
                for (var i = 0; i < 120 || warm.Elapsed.TotalSeconds < 1.5; i++)
                    Frame(window, runtime, renderer, ui, devices, FrameSeconds);

                if (cases is not null)
                {
                    using var raw = new RawShowcaseRenderer(runtime, renderer, Path.Combine(AppContext.BaseDirectory, "data"), window.PictureWidth, window.PictureHeight);
                    Compare(cases, rounds, frames, window, runtime, renderer, raw, ui, devices);
                    return 0;
                }

                var total = new double[frames];
                var tick = new double[frames];
                for (var i = 0; i < frames; i++)
                {
                    var t0 = Stopwatch.GetTimestamp();
                    var tickTicks = Frame(window, runtime, renderer, ui, devices, FrameSeconds);
                    total[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    tick[i] = tickTicks;
                }
                var stats = renderer.Stats;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"bench showcase width={window.PictureWidth} height={window.PictureHeight} frames={frames} frame_ms={Samples.Median(total):0.00} frame_p95_ms={Samples.Percentile(total, 0.95):0.00} tick_ms={Samples.Median(tick):0.000} draw_calls={stats.DrawCalls} particles={stats.Particles} first_frame_ms={firstFrameMs:0}"));
            }
        }
        finally
        {
            Application.TargetFrameRate = targetFps;
            try
            {
                Directory.Delete(dataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        return 0;
    }

    /// <summary>
    /// The engine's frame beside the raw one, in rounds that alternate which case goes first, so a
    /// change in the machine's load weighs on both. <c>draw_ms</c> is the 3D pass alone; the ratios
    /// are the medians of the rounds' paired ratios.
    /// </summary>
    private static void Compare(string cases, int rounds, int frames, DesktopWindow window, Runtime runtime, SceneRenderer renderer, RawShowcaseRenderer raw, UIRenderer ui, DesktopDevices devices)
    {
        var names = cases == "both" ? new[] { "engine", "raw" } : new[] { cases };
        var total = names.ToDictionary(n => n, _ => new List<double>());
        var draw = names.ToDictionary(n => n, _ => new List<double>());
        var drawCalls = names.ToDictionary(n => n, _ => 0);
        var roundFrame = names.ToDictionary(n => n, _ => new List<double>());
        var roundDraw = names.ToDictionary(n => n, _ => new List<double>());
        var frameTimes = new double[frames];
        var drawTimes = new double[frames];
        for (var round = 0; round < rounds; round++)
        {
            var order = round % 2 == 0 ? names : names.Reverse().ToArray();
            foreach (var name in order)
            {
                // A short settle so the previous case's buffers and caches do not bill this one.
                for (var i = 0; i < 30; i++)
                    Frame(window, runtime, renderer, raw, name, ui, devices, FrameSeconds, out _, out _);
                for (var i = 0; i < frames; i++)
                {
                    var t0 = Stopwatch.GetTimestamp();
                    Frame(window, runtime, renderer, raw, name, ui, devices, FrameSeconds, out drawTimes[i], out var calls);
                    frameTimes[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    drawCalls[name] = calls;
                }
                total[name].AddRange(frameTimes);
                draw[name].AddRange(drawTimes);
                roundFrame[name].Add(Samples.Median(frameTimes));
                roundDraw[name].Add(Samples.Median(drawTimes));
            }
        }
        foreach (var name in names)
        {
            var t = total[name].ToArray();
            var d = draw[name].ToArray();
            var line = string.Create(CultureInfo.InvariantCulture,
                $"bench showcase case={name} width={window.PictureWidth} height={window.PictureHeight} frames={t.Length} rounds={rounds} frame_ms={Samples.Median(t):0.00} frame_p95_ms={Samples.Percentile(t, 0.95):0.00} draw_ms={Samples.Median(d):0.00} draw_calls={drawCalls[name]}");
            if (name == "engine" && names.Length == 2)
            {
                // Each round's engine median against the raw one beside it: a change of load between
                // rounds then moves both sides of a ratio, not one case's median.
                var frameRatios = roundFrame["engine"].Zip(roundFrame["raw"], (e, r) => e / r).ToArray();
                var drawRatios = roundDraw["engine"].Zip(roundDraw["raw"], (e, r) => e / r).ToArray();
                line += string.Create(CultureInfo.InvariantCulture, $" frame_ratio={Samples.Median(frameRatios):0.000} draw_ratio={Samples.Median(drawRatios):0.000}");
            }
            Console.WriteLine(line);
        }
    }

    private static void Frame(DesktopWindow window, Runtime runtime, SceneRenderer renderer, RawShowcaseRenderer raw, string name, UIRenderer ui, DesktopDevices devices, float delta, out double drawMs, out int drawCalls)
    {
        window.Update(runtime);
        runtime.Tick(delta);
        window.BeginPicture();
        var t0 = Stopwatch.GetTimestamp();
        if (name == "raw")
            drawCalls = raw.Draw(runtime, window.Picture);
        else
        {
            renderer.Draw(runtime, window.Picture);
            drawCalls = renderer.Stats.DrawCalls;
        }
        drawMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        ui.Draw(runtime, window.CanvasScale);
        window.PictureShake = devices.Rumble.PictureOffset(runtime.Clock.UnscaledTime);
        window.EndPicture();
    }

    /// <summary>One frame as the desktop host runs it; returns the milliseconds of the runtime's tick.</summary>
    private static double Frame(DesktopWindow window, Runtime runtime, SceneRenderer renderer, UIRenderer ui, DesktopDevices devices, float delta)
    {
        window.Update(runtime);
        var t0 = Stopwatch.GetTimestamp();
        runtime.Tick(delta);
        var tickMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        window.BeginPicture();
        renderer.Draw(runtime, window.Picture);
        ui.Draw(runtime, window.CanvasScale);
        window.PictureShake = devices.Rumble.PictureOffset(runtime.Clock.UnscaledTime);
        window.EndPicture();
        return tickMs;
    }
}

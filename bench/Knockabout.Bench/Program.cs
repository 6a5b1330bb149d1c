namespace Knockabout.Bench;

/// <summary>
/// Runs the benchmarks named by the first argument (all of them without one); the rest of the
/// arguments go to the benchmark. Each case prints one line: <c>bench NAME key=value …</c>.
/// Build in Release: <c>dotnet run -c Release --project bench/Knockabout.Bench -- frame</c>.
/// </summary>
public static class Program
{
    private static readonly (string Name, string About, Func<string[], int> Run)[] s_benchmarks =
    [
        ("frame", "one runtime frame with N behaviours and M running tweens", FrameBenchmark.Run),
        ("autoplay", "the bot plays the shipped levels headless with each grabbing hand: levels done and the frame's cost", AutoplayBenchmark.Run),
        ("throws", "the bot's throws followed for 4 s: bodies on screen after 1 s, at rest within 4 s, strikes of one body on another", ThrowsBenchmark.Run),
        ("crowd", "one stage of N characters played by the bot: what a frame costs with a crowd on screen", CrowdBenchmark.Run),
        ("levelload", "each shipped level swapped in for a fresh copy: the load call, the frame after it, spawn frames, bytes", LevelLoadBenchmark.Run),
        ("panels", "each panel of the game opened on the gameplay canvas: the spawn, its first frame, objects, bytes", PanelBenchmark.Run),
        ("physics", "one fixed step of N ragdolls piled with 20 props, engine against raw Jitter2; ray casts", PhysicsBenchmark.Run),
        ("store", "one set of the preferences file store: how long the caller waits, sets spaced out and back to back", StoreBenchmark.Run),
        ("showcase", "the showcase scene's windowed frame and the time to the first picture (needs a display)", ShowcaseBenchmark.Run),
    ];

    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            foreach (var b in s_benchmarks)
            {
                // The windowed case needs a display; without one the others still run.
                if (b.Name == "showcase" && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                {
                    Console.Error.WriteLine("showcase: skipped, no display (run it under xvfb-run).");
                    continue;
                }
                var code = b.Run([]);
                if (code != 0)
                    return code;
            }
            return 0;
        }
        var name = args[0];
        foreach (var b in s_benchmarks)
        {
            if (b.Name == name)
                return b.Run(args[1..]);
        }
        Console.Error.WriteLine($"Unknown benchmark '{name}'. Benchmarks:");
        foreach (var b in s_benchmarks)
            Console.Error.WriteLine($"  {b.Name,-10} {b.About}");
        return 2;
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Knockabout.Engine;

namespace Knockabout.Bench;

/// <summary>
/// The cost of one frame of the runtime itself: N behaviours that each move their transform in
/// <c>Update</c>. Prints milliseconds and allocated bytes per frame, after a warm-up so the JIT
/// has optimised the loop. Arguments: <c>[behaviours=N,…] [frames=F]</c>.
/// </summary>
public static class FrameBenchmark
{
    private const float FrameSeconds = 1f / 60f;

    public static int Run(string[] args)
    {
        int[] behaviourCounts = [0, 100, 1000, 10000];
        var frames = 600;
        foreach (var arg in args)
        {
            var (key, value) = Split(arg);
            switch (key)
            {
                case "behaviours":
                    behaviourCounts = value.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                    break;
                case "frames":
                    frames = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"frame: unknown argument '{arg}' (behaviours=N,… frames=F)");
                    return 2;
            }
        }
        foreach (var n in behaviourCounts)
            Measure(n, frames);
        return 0;
    }

    private static (string Key, string Value) Split(string arg)
    {
        var eq = arg.IndexOf('=');
        return eq < 0 ? (arg, "") : (arg[..eq], arg[(eq + 1)..]);
    }

    private static void Measure(int behaviours, int frames)
    {
        using var runtime = new Runtime(seed: 1);
        for (var i = 0; i < behaviours; i++)
            new SceneObject($"Mover{i}").AddComponent<Mover>();
        // Warm-up: the first frames run Start and unoptimised code; tiered JIT needs real time too.
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < 200 || warm.Elapsed.TotalSeconds < 1; i++)
            runtime.Tick(FrameSeconds);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
            runtime.Tick(FrameSeconds);
        sw.Stop();
        var alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        var ms = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench frame behaviours={behaviours} tweens=0 ms={ms:0.0000} alloc_bytes={alloc / (double)frames:0.#}"));
    }

    private sealed class Mover : Behaviour
    {
        protected internal override void Update()
            => Transform.LocalPosition += new Vector3(Time.DeltaTime, 0, 0);
    }
}

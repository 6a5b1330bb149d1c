using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Knockabout.Bench;

/// <summary>
/// The cost of one fixed step (1/50 s, 4 substeps) of a pile of N ragdoll characters with 20 props
/// on the ground, for the engine (<c>case=engine</c>: our characters, colliders, contact dispatch
/// and the runtime's fixed step) and for the same bodies, joints and servos built straight on
/// Jitter2 (<c>case=raw</c>), one after the other in the same process, on one thread and on
/// Jitter2's worker threads. Sleeping is off, so every body is stepped at full cost. Per case: 100
/// steps as the pile falls, the median of 300 timed steps (it lands and tumbles), steps up to 15 s
/// of simulated time for it to settle, then the managed bytes allocated per step over 300 further
/// steps. Then the median time of a ray cast into a settled pile of 25. Arguments:
/// <c>[characters=N] [threads=1|all] [steps=S]</c>.
/// </summary>
public static class PhysicsBenchmark
{
    private static readonly int[] s_characters = [1, 10, 25, 50, 100];
    private const int WarmupSteps = 100;
    private const int SettledStep = 750;
    private const int RaycastCharacters = 25;

    public static int Run(string[] args)
    {
        int? characters = null;
        string? threads = null;
        var steps = 300;
        foreach (var arg in args)
        {
            var eq = arg.IndexOf('=');
            var key = eq < 0 ? arg : arg[..eq];
            var value = eq < 0 ? "" : arg[(eq + 1)..];
            var isNumber = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0;
            switch (key)
            {
                case "characters" when isNumber:
                    characters = n;
                    break;
                case "steps" when isNumber:
                    steps = n;
                    break;
                case "threads" when value is "1" or "all":
                    threads = value;
                    break;
                default:
                    Console.Error.WriteLine($"physics: bad argument '{arg}' (characters=N threads=1|all steps=S)");
                    return 2;
            }
        }

        WarmUp();
        var threadModes = threads switch { "1" => new[] { false }, "all" => new[] { true }, _ => new[] { false, true } };
        foreach (var multi in threadModes)
        {
            foreach (var n in characters is { } c ? new[] { c } : s_characters)
            {
                Measure("engine", n, multi, steps);
                Measure("raw", n, multi, steps);
            }
        }
        if (characters is null)
        {
            MeasureRaycasts("engine");
            MeasureRaycasts("raw");
        }
        return 0;
    }

    private static IPileScene Build(string kind, int characters, bool multiThreaded)
        => kind == "engine" ? new EnginePile(characters, multiThreaded) : new RawPile(characters, multiThreaded);

    /// <summary>Both kinds of pile for long enough that tiered JIT has optimised every path the measurements take.</summary>
    private static void WarmUp()
    {
        foreach (var kind in new[] { "engine", "raw" })
        {
            foreach (var multi in new[] { false, true })
            {
                using var scene = Build(kind, 10, multi);
                var sw = Stopwatch.StartNew();
                for (var i = 0; i < 150 || sw.Elapsed.TotalSeconds < 0.75; i++)
                    scene.Step();
                scene.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY);
            }
        }
    }

    private static void Measure(string kind, int characters, bool multiThreaded, int steps)
    {
        using var scene = Build(kind, characters, multiThreaded);
        for (var i = 0; i < WarmupSteps; i++)
            scene.Step();
        var times = new double[steps];
        for (var i = 0; i < steps; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            scene.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        for (var i = WarmupSteps + steps; i < SettledStep; i++)
            scene.Step();
        var speed = scene.MaxSpeed;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < steps; i++)
            scene.Step();
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        var threadCount = multiThreaded ? Jitter2.Parallelization.ThreadPool.Instance.ThreadCount : 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench physics case={kind} characters={characters} props={PhysicsPile.PropCount} threads={threadCount} step_ms={Median(times):0.000} alloc_bytes_per_step={allocated / (double)steps:0.#} step_p95_ms={Percentile(times, 0.95):0.000} settled_max_speed={speed:0.###}"));
    }

    /// <summary>Rays from above the settled pile down through random points of it, and sideways through it.</summary>
    private static void MeasureRaycasts(string kind)
    {
        using var scene = Build(kind, RaycastCharacters, false);
        for (var i = 0; i < SettledStep; i++)
            scene.Step();
        var rng = new Random(7);
        const int batches = 30, perBatch = 1000;
        var rays = new (Vector3 Origin, Vector3 Direction)[perBatch];
        for (var i = 0; i < perBatch; i++)
        {
            var target = new Vector3((float)rng.NextDouble() * 3f - 1.5f, (float)rng.NextDouble() * 1.5f, (float)rng.NextDouble() * 3f - 1.5f);
            var origin = i % 2 == 0
                ? new Vector3(target.X + (float)rng.NextDouble() - 0.5f, 12f, target.Z + (float)rng.NextDouble() - 0.5f)
                : new Vector3(-8f, 0.2f + (float)rng.NextDouble() * 2f, (float)rng.NextDouble() * 4f - 2f);
            rays[i] = (origin, Vector3.Normalize(target - origin));
        }
        var perRay = new double[batches];
        var hits = 0;
        for (var b = 0; b < batches; b++)
        {
            hits = 0;
            var t0 = Stopwatch.GetTimestamp();
            foreach (var (origin, direction) in rays)
            {
                if (scene.Raycast(origin, direction))
                    hits++;
            }
            perRay[b] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / perBatch;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench physics case={kind} characters={RaycastCharacters} props={PhysicsPile.PropCount} raycast_us={Median(perRay):0.000} hits_per_1000={hits}"));
    }

    private static double Median(double[] values) => Percentile(values, 0.5);

    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }
}

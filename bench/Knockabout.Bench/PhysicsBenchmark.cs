using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Knockabout.Bench;

/// <summary>
/// The cost of one fixed step (1/50 s, 4 substeps) of a pile of N ragdoll characters with 20 props
/// on the ground, for the engine (<c>case=engine</c>: our characters, colliders, contact dispatch
/// and the runtime's fixed step) and for the same bodies, joints and servos built straight on
/// Jitter2 (<c>case=raw</c>), in the same process and stepped in turn, on one thread and on
/// Jitter2's worker threads. Per case, with sleeping off so every body is stepped at full cost:
/// 100 steps as the pile falls, 300 steps timed as it lands and tumbles (<c>impact_ms</c>), steps
/// up to 15 s for it to settle, then 300 steps timed with the pile at rest (<c>step_ms</c>; the raw
/// pile takes the engine pile's poses first and again every 20 steps, so both step the same bodies
/// in the same contacts, and <c>step_ratio</c> is the median of each engine step over the raw one
/// next to it; <c>world_ratio</c> the same of the two worlds' own steps, as Jitter2 times them, and
/// <c>own_ms</c> the median of what the engine's step spends outside its world's).
/// Then sleeping is allowed, the pile dozes off (until every body sleeps, at most 15 s), and the
/// managed bytes allocated per step over 300 steps are counted. Last, the median time of a ray cast
/// into a settled pile of 25, the two cases in alternating batches (<c>raycast_ratio</c>).
/// Both cases solve with the solver the game uses, Jitter2's deterministic one, unless
/// <c>solver=regular</c> (the faster solver whose results vary from run to run) or
/// <c>solver=both</c> (every row with each, to show what repeatable runs cost). On one thread the raw
/// pile's steps run on a copy of Jitter2 of its own (<see cref="IsolatedRawPile"/>), unless <c>rawcode=shared</c>.
/// Arguments: <c>[characters=N] [threads=1|all] [steps=S] [raycasts=BATCHES] [solver=deterministic|regular|both] [rawcode=own|shared]</c>
/// (<c>raycasts=</c> alone measures only the ray casts, in that many batches of 1000 rays per case).
/// </summary>
public static class PhysicsBenchmark
{
    private static readonly int[] s_characters = [1, 10, 25, 50, 100];
    private const int WarmupSteps = 100;
    private const int SettledStep = 750;
    private const int DozeStepsMax = 750;
    private const int RaycastCharacters = 25;
    private const int DefaultRaycastBatches = 200;
    private const int PoseSettleSteps = 50;
    private const int ResyncSteps = 20;

    public static int Run(string[] args)
    {
        int? characters = null;
        string? threads = null;
        var steps = 300;
        int? raycastBatches = null;
        var solvers = new[] { true };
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
                case "raycasts" when isNumber:
                    raycastBatches = n;
                    break;
                case "steps" when isNumber:
                    steps = n;
                    break;
                case "threads" when value is "1" or "all":
                    threads = value;
                    break;
                case "rawcode" when value is "own" or "shared":
                    s_sharedRawCode = value == "shared";
                    break;
                case "solver" when value is "deterministic" or "regular" or "both":
                    solvers = value switch { "deterministic" => [true], "regular" => [false], _ => [true, false] };
                    break;
                default:
                    Console.Error.WriteLine($"physics: bad argument '{arg}' (characters=N threads=1|all steps=S raycasts=BATCHES solver=deterministic|regular|both rawcode=own|shared)");
                    return 2;
            }
        }

        WarmUp(solvers);
        // raycasts= on its own measures only the ray casts.
        if (raycastBatches is { } only && characters is null && threads is null)
        {
            MeasureRaycasts(only);
            return 0;
        }
        var threadModes = threads switch { "1" => new[] { false }, "all" => new[] { true }, _ => new[] { false, true } };
        foreach (var multi in threadModes)
        {
            foreach (var n in characters is { } c ? new[] { c } : s_characters)
            {
                foreach (var deterministic in solvers)
                    Measure(n, multi, steps, deterministic);
            }
        }
        if (characters is null || raycastBatches is not null)
            MeasureRaycasts(raycastBatches ?? DefaultRaycastBatches);
        return 0;
    }

    // The raw pile on the engine's copy of Jitter2 (rawcode=shared), as this benchmark ran before
    // each case had a copy of its own (IsolatedRawPile).
    private static bool s_sharedRawCode;

    // On Jitter2's workers the raw pile shares the engine's copy whatever rawcode says: a copy
    // brings a thread pool of its own, and two pools of workers on one machine, which the game
    // never has, cost the engine's small piles a fifth of a millisecond a step. The ray casts
    // share it too (sharedCode): each copy's ray code is compiled its own way in each process,
    // and four runs with a copy read 0.99-1.13 against 1.05-1.07 shared.
    private static IPileScene Build(string kind, int characters, bool multiThreaded, bool deterministic = true, bool sharedCode = false)
        => kind == "engine" ? new EnginePile(characters, multiThreaded, deterministic)
            : s_sharedRawCode || multiThreaded || sharedCode ? new RawPile(characters, multiThreaded, deterministic)
            : new IsolatedRawPile(characters, multiThreaded, deterministic);

    /// <summary>Both kinds of pile for long enough that tiered JIT has optimised every path the measurements take.</summary>
    private static void WarmUp(bool[] solvers)
    {
        foreach (var kind in new[] { "engine", "raw" })
        {
            foreach (var (multi, deterministic) in new[] { false, true }.SelectMany(m => solvers.Select(d => (m, d))))
            {
                using var scene = Build(kind, 10, multi, deterministic);
                var sw = Stopwatch.StartNew();
                for (var i = 0; i < 150 || sw.Elapsed.TotalSeconds < 0.75; i++)
                    scene.Step();
                scene.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY);
            }
        }
    }

    /// <summary>
    /// Both cases side by side, stepped in turn (engine, raw, engine, …), so that whatever else the
    /// machine does at the time weighs on both alike.
    /// </summary>
    private static void Measure(int characters, bool multiThreaded, int steps, bool deterministic)
    {
        using var engine = Build("engine", characters, multiThreaded, deterministic);
        using var raw = Build("raw", characters, multiThreaded, deterministic);
        IPileScene[] scenes = [engine, raw];
        for (var i = 0; i < WarmupSteps; i++)
            StepAll(scenes);
        var impact = Time(scenes, steps);
        for (var i = WarmupSteps + steps; i < SettledStep; i++)
            StepAll(scenes);
        // The two piles land differently (the engine's and Jitter2's own arithmetic differ in the last
        // bits, and a falling pile amplifies that), and a pile with more touching pairs costs more
        // whoever steps it. The raw pile takes the engine pile's settled poses, so the resting steps
        // compare the same bodies in the same contacts.
        CopyPoses(engine, raw);
        for (var i = 0; i < PoseSettleSteps; i++)
            StepAll(scenes);
        var speeds = scenes.Select(s => s.MaxSpeed).ToArray();
        var resting = Time(scenes, steps, ResyncSteps, out var world);

        var allocated = new double[scenes.Length];
        var awake = new int[scenes.Length];
        for (var k = 0; k < scenes.Length; k++)
        {
            var scene = scenes[k];
            scene.AllowSleeping = true;
            for (var i = 0; i < DozeStepsMax && (i < 50 || scene.AwakeBodies > 0); i++)
                scene.Step();
            awake[k] = scene.AwakeBodies;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var before = GC.GetTotalAllocatedBytes(precise: true);
            for (var i = 0; i < steps; i++)
                scene.Step();
            allocated[k] = (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)steps;
        }
        var threadCount = multiThreaded ? Jitter2.Parallelization.ThreadPool.Instance.ThreadCount : 1;
        // Each resting step of the engine against the raw step taken next to it: the median of these
        // holds still when the machine's load moves both.
        var ratios = new double[steps];
        var worldRatios = new double[steps];
        var own = new double[steps];
        for (var i = 0; i < steps; i++)
        {
            ratios[i] = resting[0][i] / resting[1][i];
            worldRatios[i] = world[0][i] / world[1][i];
            own[i] = resting[0][i] - world[0][i];
        }
        for (var k = 0; k < scenes.Length; k++)
        {
            // The world's step of each pile, paired as the whole steps are, and what the engine does around its world's step.
            var ratio = k == 0 ? string.Create(CultureInfo.InvariantCulture, $" step_ratio={Samples.Median(ratios):0.000} world_ratio={Samples.Median(worldRatios):0.000} own_ms={Samples.Median(own):0.000}") : "";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench physics case={(k == 0 ? "engine" : "raw")} characters={characters} props={PhysicsPile.PropCount} threads={threadCount} step_ms={Samples.Median(resting[k]):0.000} alloc_bytes_per_step={allocated[k]:0.#} impact_ms={Samples.Median(impact[k]):0.000} impact_p95_ms={Samples.Percentile(impact[k], 0.95):0.000} rest_max_speed={speeds[k]:0.##} awake_while_counting={awake[k]} solver={(deterministic ? "deterministic" : "regular")}{ratio}"));
        }
    }

    /// <summary>Puts every body of <paramref name="to"/> where the same body of <paramref name="from"/> is, moving as it moves.</summary>
    private static void CopyPoses(IPileScene from, IPileScene to)
    {
        if (from.BodyCount != to.BodyCount)
            throw new InvalidOperationException($"The piles differ: {from.BodyCount} bodies against {to.BodyCount}.");
        var state = new float[from.BodyCount * PileBodies.Stride];
        from.ExportBodies(state);
        to.ImportBodies(state);
        // Both start afresh: neither keeps the boxes, pairs and contacts of its own history.
        from.RefreshTree();
        to.RefreshTree();
    }

    private static void StepAll(IPileScene[] scenes)
    {
        foreach (var s in scenes)
            s.Step();
    }

    /// <summary>
    /// Times each step of each scene, in turn: engine then raw, then raw then engine, so neither
    /// always follows the other. With <paramref name="resyncEvery"/>, the raw pile takes the
    /// engine pile's poses again every so many steps (outside the timing), so the two cannot drift
    /// into different contacts.
    /// </summary>
    private static double[][] Time(IPileScene[] scenes, int steps, int resyncEvery = 0) => Time(scenes, steps, resyncEvery, out _);

    /// <inheritdoc cref="Time(IPileScene[], int, int)"/>
    /// <param name="world">The world's own part of each of those steps (<see cref="IPileScene.WorldStepMs"/>).</param>
    private static double[][] Time(IPileScene[] scenes, int steps, int resyncEvery, out double[][] world)
    {
        var times = scenes.Select(_ => new double[steps]).ToArray();
        world = scenes.Select(_ => new double[steps]).ToArray();
        for (var i = 0; i < steps; i++)
        {
            if (resyncEvery > 0 && i % resyncEvery == 0)
                CopyPoses(scenes[0], scenes[1]);
            for (var j = 0; j < scenes.Length; j++)
            {
                var k = i % 2 == 0 ? j : scenes.Length - 1 - j;
                var t0 = Stopwatch.GetTimestamp();
                scenes[k].Step();
                times[k][i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                world[k][i] = scenes[k].WorldStepMs;
            }
        }
        return times;
    }

    /// <summary>
    /// Rays from above the settled pile down through random points of it, and sideways through it,
    /// cast into an engine pile and a raw pile built side by side. Batches of 1000 rays go to the two
    /// cases in turn (engine then raw, then raw then engine, …) so that whatever else the machine
    /// does weighs on both alike; <c>raycast_ratio</c> is the median over the pairs of batches of
    /// engine ÷ raw, which holds still when the machine's load moves both.
    /// </summary>
    private static void MeasureRaycasts(int batches)
    {
        using var engine = Build("engine", RaycastCharacters, false);
        using var raw = Build("raw", RaycastCharacters, false, sharedCode: true);
        IPileScene[] scenes = [engine, raw];
        for (var i = 0; i < SettledStep; i++)
            StepAll(scenes);
        // Rays into the same geometry: the raw pile takes the engine pile's poses.
        CopyPoses(engine, raw);
        for (var i = 0; i < PoseSettleSteps; i++)
            StepAll(scenes);
        var rng = new Random(7);
        const int perBatch = 1000;
        var rays = new (Vector3 Origin, Vector3 Direction)[perBatch];
        for (var i = 0; i < perBatch; i++)
        {
            var target = new Vector3((float)rng.NextDouble() * 3f - 1.5f, (float)rng.NextDouble() * 1.5f, (float)rng.NextDouble() * 3f - 1.5f);
            var origin = i % 2 == 0
                ? new Vector3(target.X + (float)rng.NextDouble() - 0.5f, 12f, target.Z + (float)rng.NextDouble() - 0.5f)
                : new Vector3(-8f, 0.2f + (float)rng.NextDouble() * 2f, (float)rng.NextDouble() * 4f - 2f);
            rays[i] = (origin, Vector3.Normalize(target - origin));
        }
        // Warm both paths up before timing (tiered JIT).
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 0.5)
        {
            foreach (var s in scenes)
                CastBatch(s, rays);
        }
        var perRay = scenes.Select(_ => new double[batches]).ToArray();
        var ratios = new double[batches];
        var hits = new int[scenes.Length];
        for (var b = 0; b < batches; b++)
        {
            for (var j = 0; j < scenes.Length; j++)
            {
                var k = b % 2 == 0 ? j : scenes.Length - 1 - j;
                var t0 = Stopwatch.GetTimestamp();
                hits[k] = CastBatch(scenes[k], rays);
                perRay[k][b] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / perBatch;
            }
            ratios[b] = perRay[0][b] / perRay[1][b];
        }
        for (var k = 0; k < scenes.Length; k++)
        {
            var ratio = k == 0 ? string.Create(CultureInfo.InvariantCulture, $" raycast_ratio={Samples.Median(ratios):0.000}") : "";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench physics case={(k == 0 ? "engine" : "raw")} characters={RaycastCharacters} props={PhysicsPile.PropCount} raycast_us={Samples.Median(perRay[k]):0.000} hits_per_1000={hits[k]} batches={batches}{ratio}"));
        }
    }

    private static int CastBatch(IPileScene scene, (Vector3 Origin, Vector3 Direction)[] rays)
    {
        var hits = 0;
        foreach (var (origin, direction) in rays)
        {
            if (scene.Raycast(origin, direction))
                hits++;
        }
        return hits;
    }
}

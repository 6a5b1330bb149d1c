using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Engine.Tweening;

namespace Knockabout.Bench;

/// <summary>
/// The cost of one frame of the runtime itself: N behaviours that each move their transform in
/// <c>Update</c>, and M tweens that move objects back and forth for ever (yoyo loops, so none
/// finishes while measuring). Prints milliseconds and allocated bytes per frame, measured after a
/// warm-up so the JIT has optimised the loop. Arguments: <c>[behaviours=N] [tweens=M] [frames=F]</c>
/// to run one case; none runs the standard table.
/// </summary>
public static class FrameBenchmark
{
    private const float FrameSeconds = 1f / 60f;

    private static readonly (int Behaviours, int Tweens)[] s_cases =
    [
        (0, 0), (100, 0), (1000, 0), (10000, 0),
        (0, 100), (0, 1000), (0, 10000),
        (1000, 500),
    ];

    public static int Run(string[] args)
    {
        int? behaviours = null;
        int? tweens = null;
        var frames = 600;
        foreach (var arg in args)
        {
            var eq = arg.IndexOf('=');
            var key = eq < 0 ? arg : arg[..eq];
            if (eq < 0 || !int.TryParse(arg[(eq + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || (key == "frames" && n == 0))
            {
                Console.Error.WriteLine($"frame: bad argument '{arg}' (behaviours=N tweens=M frames=F)");
                return 2;
            }
            switch (key)
            {
                case "behaviours":
                    behaviours = n;
                    break;
                case "tweens":
                    tweens = n;
                    break;
                case "frames":
                    frames = n;
                    break;
                default:
                    Console.Error.WriteLine($"frame: unknown argument '{arg}' (behaviours=N tweens=M frames=F)");
                    return 2;
            }
        }
        if (behaviours is not null || tweens is not null)
            Measure(behaviours ?? 0, tweens ?? 0, frames);
        else
        {
            foreach (var (b, t) in s_cases)
                Measure(b, t, frames);
        }
        return 0;
    }

    private static void Measure(int behaviours, int tweens, int frames)
    {
        using var runtime = new Runtime(seed: 1);
        for (var i = 0; i < behaviours; i++)
            new SceneObject($"Mover{i}").AddComponent<Mover>();
        for (var i = 0; i < tweens; i++)
        {
            var target = new SceneObject($"Tweened{i}").Transform;
            // Durations spread so the loops do not turn in the same frame.
            target.LocalMoveTo(new Vector3(1, 2, 3), 0.5f + i % 7 * 0.25f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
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
        var running = runtime.FindSystem<TweenSystem>()?.ActiveCount ?? 0;
        if (running != tweens)
            Console.Error.WriteLine($"frame: {running} of {tweens} tweens still running after the measurement");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench frame behaviours={behaviours} tweens={tweens} ms={sw.Elapsed.TotalMilliseconds / frames:0.0000} alloc_bytes={alloc / (double)frames:0.#}"));
    }

    private sealed class Mover : Behaviour
    {
        protected internal override void Update()
            => Transform.LocalPosition += new Vector3(Time.DeltaTime, 0, 0);
    }
}

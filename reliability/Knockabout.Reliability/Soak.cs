using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Knockabout.Reliability;

/// <summary>
/// The bot plays <c>--levels N</c> levels (1 000; 60 with --quick) headless in this process. After
/// each load the runtime must be back at its baseline: per level template, as many scene objects,
/// components and physics bodies as when that template was loaded in the second pass through the
/// sequence (the first warms up), and a managed heap no larger than the second pass's largest by
/// more than a fifth. <c>--content DIR</c> plays other content. Every load is written to loads.csv.
/// </summary>
public static class Soak
{
    /// <summary>Loads with fewer levels played than this warm up (the first pass); the next as many set the baselines.</summary>
    private const int WarmUpLevels = 10;

    public static int Run(Options options)
    {
        var levels = options.Int("levels", options.Quick ? 60 : 1000);
        var seed = options.Int("seed", 1);
        var root = options.FreshDir("soak");
        var sw = Stopwatch.StartNew();
        var heartbeat = new Heartbeat();
        SoakProbe? probe = null;
        Console.WriteLine($"soak: {levels} levels, seed {seed}, folder {root}");
        var content = options.String("content") is { } folder ? ["--content", Path.GetFullPath(folder)] : Array.Empty<string>();
        string[] args =
        [
            "--headless", "--seconds", (levels * 120).ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(root, "data"), "--state", Path.Combine(root, "state.json"),
            .. content,
        ];
        var result = InProcessGame.Run(args, Path.Combine(root, "console.txt"), runtime =>
        {
            probe = new SoakProbe(runtime, seed, levels, heartbeat);
            return probe;
        }, heartbeat, TimeSpan.FromSeconds(60), () => "");
        var failures = new Failures();
        var command = $"reliability/run.sh soak --levels {levels} --seed {seed}";
        if (result.Hung)
        {
            failures.Add("soak hang", command, result.HangReport!);
            Environment.Exit(failures.Summarise("soak", levels, sw.Elapsed));
        }
        var loads = probe?.Loads ?? [];
        WriteCsv(Path.Combine(root, "loads.csv"), loads);
        var finished = loads.Count > 0 && loads[^1].LevelsPlayed >= levels;
        if (!finished)
            failures.Add("soak stopped", command, $"the run ended after {loads.Count} loads, {(loads.Count > 0 ? loads[^1].LevelsPlayed : 0)} levels played (exit {result.ExitCode}); see {Path.Combine(root, "console.txt")}");
        foreach (var e in result.ExceptionLines.Take(3))
            failures.Add("soak exception", command, string.Join("\n", e.Split('\n').Take(10)));
        var later = loads.Where(l => l.LevelsPlayed >= 2 * WarmUpLevels).ToList();
        var second = loads.Where(l => l.LevelsPlayed is >= WarmUpLevels and < 2 * WarmUpLevels).ToList();
        var extra = "";
        if (second.Count > 0 && later.Count > 0)
        {
            var baseline = second.GroupBy(l => l.Template).ToDictionary(g => g.Key, g => g.MinBy(l => l.Counts.Objects)!.Counts);
            var heapBaseline = second.Max(l => l.HeapBytes);
            var over = new List<string>();
            foreach (var l in later)
            {
                if (!baseline.TryGetValue(l.Template, out var b))
                    continue;
                var c = l.Counts;
                if (c.Objects > b.Objects || c.Components > b.Components || c.Bodies > b.Bodies)
                    over.Add($"load {l.Number} ({l.Template}, {l.LevelsPlayed} played): {c.Objects} objects, {c.Components} components, {c.Bodies} bodies; baseline {b.Objects}, {b.Components}, {b.Bodies}");
                // A panel's objects are not counted above; one left open would show as the same panel twice.
                if (c.Panels.Values.Any(n => n > 1))
                    over.Add($"load {l.Number} ({l.Template}, {l.LevelsPlayed} played): a panel is open more than once: {c.PanelList}");
                if (l.HeapBytes > heapBaseline * 6 / 5)
                    over.Add($"load {l.Number} ({l.Template}, {l.LevelsPlayed} played): heap {Mib(l.HeapBytes)} over the baseline {Mib(heapBaseline)} by more than a fifth");
            }
            if (over.Count > 0)
                failures.Add($"soak baseline ({over.Count} loads off)", command, string.Join("\n", over.Take(15)) + (over.Count > 15 ? $"\n… {over.Count - 15} more in loads.csv" : ""));
            // The same template's heap between its second-pass load and its last one, per level played in between.
            var growth = second.GroupBy(l => l.Template).Select(g =>
            {
                var first = g.First();
                var last = loads.Last(l => l.Template == g.Key);
                return last.LevelsPlayed > first.LevelsPlayed ? (last.HeapBytes - first.HeapBytes) / (double)(last.LevelsPlayed - first.LevelsPlayed) : 0;
            }).Average();
            var tail = later.TakeLast(Math.Max(1, later.Count / 10)).ToList();
            extra = $"{loads.Count} loads ({loads[^1].LevelsPlayed} levels played, {loads.Count - loads[^1].LevelsPlayed - 1} retries); "
                + $"heap after load: baseline {Mib(heapBaseline)}, max later {Mib(later.Max(l => l.HeapBytes))}, mean of the last tenth {Mib((long)tail.Average(l => l.HeapBytes))}, growth {growth:0} bytes per level; "
                + $"working set: first {Mib(loads[0].WorkingSetBytes)}, max {Mib(loads.Max(l => l.WorkingSetBytes))}, last {Mib(loads[^1].WorkingSetBytes)}; "
                + $"objects after load: min {loads.Min(l => l.Counts.Objects)}, max {loads.Max(l => l.Counts.Objects)}";
        }
        Console.WriteLine($"soak: game time {(loads.Count > 0 ? loads[^1].Frame / 60.0 : 0):0} s, bot: {probe?.Bot.Gestures} throws, {probe?.Bot.PropTaps} prop taps, {probe?.Bot.PanelTaps} panel taps");
        return failures.Summarise("soak", levels, sw.Elapsed, extra);
    }

    private static string Mib(long bytes) => $"{bytes / 1048576.0:0.0} MiB";

    private static void WriteCsv(string path, IEnumerable<SoakProbe.Load> loads)
    {
        var sb = new StringBuilder("load,frame,levelsPlayed,template,objects,components,bodies,tweens,heapBytes,workingSetBytes,panels\n");
        foreach (var l in loads)
            sb.Append(CultureInfo.InvariantCulture, $"{l.Number},{l.Frame},{l.LevelsPlayed},{l.Template},{l.Counts.Objects},{l.Counts.Components},{l.Counts.Bodies},{l.Counts.Tweens},{l.HeapBytes},{l.WorkingSetBytes},{l.Counts.PanelList}\n");
        File.WriteAllText(path, sb.ToString());
    }
}

/*
 * Plays the game once per seed, one after another in this process, and turns each run into a held
 * or failed case. Run gives every seed its own folder, Heartbeat and MonkeyProbe and hands them to
 * InProcessGame.Run, which blocks until the game ends or a frame overruns. The verdict then comes
 * from the exit code and from the console log, which StopReason searches, so the log must be
 * complete before it is read. Screens and panel templates gather across the seeds for a closing
 * coverage line that does not affect the result.
 */
using System.Diagnostics;
using System.Globalization;
using Knockabout.Game.Screens;

namespace Knockabout.Reliability;

/// <summary>
/// Seeded monkeys over the whole game, headless and in this process: <c>--seeds N</c> seeds (5)
/// from <c>--seed S</c> (1), <c>--seconds T</c> of game time each (600); --quick is 2 seeds of
/// 120 s; <c>--content DIR</c> plays other content. A seed fails on an exception logged, a frame that does not end within a minute of wall
/// time (watchdog), or a state unchanged for two minutes of game time.
/// </summary>
public static class Monkey
{
    public static int Run(Options options)
    {
        var first = options.Int("seed", 1);
        var seeds = options.Int("seeds", options.Quick ? 2 : 5);
        var seconds = options.Int("seconds", options.Quick ? 120 : 600);
        var root = options.FreshDir("monkey");
        // Either empty or exactly the flag and its absolute path, so it can be spliced into the
        // game's flags and content[1] can be quoted in the replay command.
        var content = options.String("content") is { } folder ? ["--content", Path.GetFullPath(folder)] : Array.Empty<string>();
        var failures = new Failures();
        var sw = Stopwatch.StartNew();
        var allScreens = new SortedSet<string>(StringComparer.Ordinal);
        var templates = new SortedSet<string>(StringComparer.Ordinal);
        Console.WriteLine($"monkey: seeds {first}..{first + seeds - 1}, {seconds} s of game time each, folder {root}");
        for (var seed = first; seed < first + seeds; seed++)
        {
            var dir = Path.Combine(root, $"seed-{seed}");
            Directory.CreateDirectory(dir);
            string[] args =
            [
                "--headless", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture),
                "--data-dir", Path.Combine(dir, "data"), "--state", Path.Combine(dir, "state.json"), "--trace", Path.Combine(dir, "trace.jsonl"),
                .. content,
            ];
            var heartbeat = new Heartbeat();
            // Stays null until the game has booted and calls the install callback, so a run that
            // dies in start-up has no inputs or screens to report; hence the null checks below.
            MonkeyProbe? probe = null;
            // Links the log to the probe: onException stores the first logged exception here, and
            // the probe's next Sample finds it and throws RunStopped, which ends the run. Later
            // exceptions do not replace it.
            string? exception = null;
            var seedWatch = Stopwatch.StartNew();
            var result = InProcessGame.Run(args, Path.Combine(dir, "console.txt"), runtime =>
            {
                probe = new MonkeyProbe(runtime, seed, heartbeat, () => exception);
                return probe;
            }, heartbeat, TimeSpan.FromSeconds(60), () => "last inputs:\n" + (probe?.Recent ?? ""), onException: line => exception ??= FirstLines(line, 12));
            var caseName = $"seed {seed}";
            var command = $"reliability/run.sh monkey --seed {seed} --seeds 1 --seconds {seconds}{(content.Length > 0 ? $" --content {content[1]}" : "")}";
            // InProcessGame.Run closes the log on its way out, even after a hang, so it can be
            // opened here.
            var stop = StopReason(Path.Combine(dir, "console.txt"));
            var state = GameRun.ReadState(Path.Combine(dir, "state.json"));
            var where = state is { } s ? $"frame {s.GetProperty("frame")}, level {s.GetProperty("level")}, scene {s.GetProperty("scene").GetString()}" : "no state file";
            if (result.Hung)
            {
                Console.Out.Flush();
                failures.Add(caseName, command, result.HangReport!);
                // The hung frame holds the game's thread; nothing else can run in this process.
                Console.WriteLine("monkey: stopped at the first hang");
                // Counts only the seeds reached: with first 5 and a hang at seed 7, that is 3
                // cases. The exit code is 1, as a failure was just added.
                Environment.Exit(failures.Summarise("monkey", seed - first + 1, sw.Elapsed));
            }
            var firstException = result.ExceptionLines.Count > 0 ? $"\nfirst exception logged:\n{FirstLines(result.ExceptionLines[0], 12)}" : "";
            if (stop is not null || result.ExitCode != 0)
                failures.Add(caseName, command, $"{stop ?? $"exit {result.ExitCode}"}\nat {where}{firstException}\nlast inputs:\n{probe?.Recent}");
            Console.WriteLine($"seed {seed}: {(stop is null && result.ExitCode == 0 ? "held" : "FAILED")} after {seedWatch.Elapsed.TotalSeconds:0} s wall ({where}); inputs: {string.Join(", ", probe?.Actions.Select(a => $"{a.Key} {a.Value}") ?? [])}");
            if (probe is not null)
            {
                allScreens.UnionWith(probe.Screens);
                templates.UnionWith(probe.PanelTemplates);
            }
        }
        // Panels the game had a template for in some seed but that the probe's samples never found
        // open.
        var missing = templates.Where(p => !allScreens.Contains(p)).ToList();
        var unbuilt = Enum.GetNames<UiPannels>().Where(p => !templates.Contains(p)).ToList();
        Console.WriteLine($"screens seen: {string.Join(", ", allScreens)}{(missing.Count > 0 ? $"; panels never open: {string.Join(", ", missing)}" : "; every panel the game has was open")}{(unbuilt.Count > 0 ? $"; panels without a template in the game: {string.Join(", ", unbuilt)}" : "")}");
        return failures.Summarise("monkey", seeds, sw.Elapsed);
    }

    /// <summary>Why the run stopped early, from the host's log: the probe's reason or the game's unhandled exception.</summary>
    private static string? StopReason(string consolePath)
    {
        foreach (var line in File.ReadLines(consolePath))
        {
            var i = line.IndexOf(nameof(RunStopped) + ": ", StringComparison.Ordinal);
            // Skips the name and the two characters of ": ", so "RunStopped: no progress" gives
            // "no progress".
            if (i >= 0)
                return line[(i + nameof(RunStopped).Length + 2)..];
        }
        // Searched as one text, because a stack trace runs over several lines; null here means
        // neither kind of stop was logged.
        var text = File.ReadAllText(consolePath);
        var u = text.IndexOf("Unhandled exception", StringComparison.Ordinal);
        return u >= 0 ? FirstLines(text[u..], 12) : null;
    }

    private static string FirstLines(string s, int n) => string.Join("\n", s.Split('\n').Take(n));
}

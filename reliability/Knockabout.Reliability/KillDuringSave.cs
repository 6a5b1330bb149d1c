using System.Diagnostics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Storage;

namespace Knockabout.Reliability;

/// <summary>
/// Starts a child that sets preferences in a loop through the game's store, kills it with SIGKILL
/// at a random moment, and loads the folder as the game would: the load must give the state of
/// the last set the child finished or of the one after it (old or new), never set the file aside,
/// and the next child must carry on from it. Repeated <c>--kills</c> times (300; 30 with --quick);
/// then the game itself is killed <c>--game-kills</c> times (100; 10 with --quick) while a script
/// sets preferences frame after frame.
/// </summary>
public static class KillDuringSave
{
    public static int Run(Options options)
    {
        var kills = options.Int("kills", options.Quick ? 30 : 300);
        var seed = options.Int("seed", 1);
        var dir = options.FreshDir("kill");
        var rng = new Random(seed);
        var torn = options.Int("torn", 0) == 1;
        var failures = new Failures();
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no path to this program");
        var selfArgs = SelfArgs();
        var acks = new List<int>();
        var sw = Stopwatch.StartNew();
        var (n, s) = (0, "");
        Console.WriteLine($"kill: {kills} kills, seed {seed}, folder {dir}");
        for (var k = 1; k <= kills; k++)
        {
            var args = selfArgs.Concat(["save-child", "--dir", dir, "--start", (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "--torn", torn ? "1" : "0"]).ToList();
            var command = ChildRun.Quote(self, args);
            var (ackCount, killedAfterMs, stderr) = RunAndKill(self, args, rng);
            acks.Add(ackCount);
            // The states the child went through: the one it started from, then one per set.
            var expected = new List<(int N, string S)> { (n, s) };
            for (var step = 1; step <= ackCount + 1; step++)
            {
                var i = n + (step + 1) / 2;
                expected.Add(step % 2 == 1 ? (i, expected[^1].S) : (i, SaveChild.Payload(i)));
            }
            var valid = expected.Skip(Math.Max(0, ackCount)).Take(2).ToList();
            var store = LoadQuietly(dir, out var warnings);
            // Before the first "s" is set the file has none: the empty text the states start from.
            var loaded = (store.GetInt("n", -1), store.GetString("s", ""));
            var caseName = $"kill #{k} (after {ackCount} sets, {killedAfterMs} ms)";
            var problems = new List<string>();
            if (store.SetAsidePath is { } aside)
                problems.Add($"the load set the file aside as {aside}: {string.Join("; ", warnings)}");
            else if (!valid.Contains(loaded))
                problems.Add($"loaded n={loaded.Item1}, s of {loaded.Item2.Length} chars; expected n={valid[0].N} or n={valid[^1].N} with its text");
            if (stderr.Length > 0)
                problems.Add($"the child warned: {stderr.Trim()}");
            foreach (var b in Directory.GetFiles(dir, FileKeyValueStore.FileName + ".bad-*"))
            {
                if (store.SetAsidePath != b)
                    problems.Add($"set-aside file {Path.GetFileName(b)}");
                File.Delete(b);
            }
            if (problems.Count > 0)
                failures.Add(caseName, command, string.Join("\n", problems));
            // Carry on from what is on disk, whatever it is.
            (n, s) = (store.GetInt("n", 0), store.GetString("s", ""));
        }
        acks.Sort();
        var extra = $"sets finished before the kill: min {acks[0]}, median {acks[acks.Count / 2]}, max {acks[^1]}; last n = {n}";
        var gameKills = torn ? 0 : options.Int("game-kills", options.Quick ? 10 : 100);
        var (gameLoads, gameSteps) = KillTheGame(options.Game, options.FreshDir("kill-game"), gameKills, rng, failures);
        extra += $"; the game itself killed {gameKills} times: {gameLoads} loads with its values, n reached {gameSteps}";
        return failures.Summarise("kill", kills + gameKills, sw.Elapsed, extra);
    }

    /// <summary>
    /// The same with the game as the child: a script sets "n" then "m" to the same number, frame
    /// after frame, and the game is killed at a random moment of its start or its play. Every load
    /// must be clean and hold a pair the game wrote: m equal to n, or one less (killed between the two).
    /// </summary>
    private static (int Loads, int LastN) KillTheGame(string game, string dir, int kills, Random rng, Failures failures)
    {
        var data = Path.Combine(dir, "data");
        var script = Path.Combine(dir, "sets.txt");
        var loads = 0;
        var n = 0;
        for (var k = 1; k <= kills; k++)
        {
            var lines = new System.Text.StringBuilder();
            for (var i = n + 1; i <= n + 3000; i++)
                lines.Append(System.Globalization.CultureInfo.InvariantCulture, $"setpref n {i}\nsetpref m {i}\nframes 1\n");
            File.WriteAllText(script, lines.ToString());
            string[] args = ["--headless", "--script", script, "--data-dir", data];
            var command = ChildRun.Quote(game, args);
            var psi = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args)
                psi.ArgumentList.Add(a);
            using (var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start the game"))
            {
                p.OutputDataReceived += (_, _) => { };
                p.ErrorDataReceived += (_, _) => { };
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
                Thread.Sleep(rng.Next(100, 1500));
                try
                {
                    p.Kill();
                }
                catch (InvalidOperationException)
                {
                    // It ran its whole script first.
                }
                p.WaitForExit();
            }
            var store = LoadQuietly(data, out var warnings);
            var (gotN, gotM) = (store.GetInt("n", 0), store.GetInt("m", 0));
            var problems = new List<string>();
            if (store.SetAsidePath is { } aside)
                problems.Add($"the load set the file aside as {aside}: {string.Join("; ", warnings)}");
            else if (gotN < n || gotN > n + 3000 || (gotM != gotN && gotM != gotN - 1))
                problems.Add($"loaded n={gotN}, m={gotM}; expected n from {n} to {n + 3000} and m equal to n or one less");
            foreach (var b in Directory.GetFiles(data, FileKeyValueStore.FileName + ".bad-*"))
            {
                if (store.SetAsidePath != b)
                    problems.Add($"set-aside file {Path.GetFileName(b)}");
                File.Delete(b);
            }
            if (problems.Count > 0)
                failures.Add($"game-kill #{k}", command, string.Join("\n", problems));
            else
                loads++;
            n = Math.Max(n, gotN);
        }
        return (loads, n);
    }

    /// <summary>How to start this program again (the apphost, or dotnet with the dll).</summary>
    private static string[] SelfArgs()
    {
        var path = Environment.ProcessPath ?? "";
        return Path.GetFileNameWithoutExtension(path) == "dotnet" ? [typeof(Program).Assembly.Location] : [];
    }

    private static (int Acks, int KilledAfterMs, string Stderr) RunAndKill(string program, List<string> args, Random rng)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start the child");
        var acks = 0;
        var firstAck = new ManualResetEventSlim();
        var stderr = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            Interlocked.Increment(ref acks);
            firstAck.Set();
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var sw = Stopwatch.StartNew();
        // One kill in ten lands anywhere from the start (while the store opens); the rest during the sets.
        if (rng.Next(10) == 0)
            Thread.Sleep(rng.Next(0, 200));
        else
        {
            firstAck.Wait(TimeSpan.FromSeconds(20));
            Thread.Sleep(rng.Next(0, 60));
        }
        var ms = (int)sw.ElapsedMilliseconds;
        try
        {
            p.Kill();
        }
        catch (InvalidOperationException)
        {
            // It ended by itself (it should not).
        }
        p.WaitForExit();
        // What the child printed after the kill is lost with it; what we read is what it finished.
        lock (stderr)
            return (Volatile.Read(ref acks), ms, stderr.ToString());
    }

    private static FileKeyValueStore LoadQuietly(string dir, out List<string> warnings)
    {
        using var capture = Log.Capture();
        var store = new FileKeyValueStore(dir);
        warnings = capture.Warnings.ToList();
        return store;
    }
}

/*
 * Runs the cases of a content fuzz in parallel, each in its own folder under one root. A case has
 * ContentMutator write a broken copy, gives it to the game in two runs, and lets Judge add what
 * went wrong to a list; an empty list is a pass. The failures, the notes and the flagged counter
 * are shared by the workers, and the notes and summary come after the last case ends. The run seed
 * and case number fix the mutations, so a failure report can carry the command that repeats it.
 */
using System.Diagnostics;

namespace Knockabout.Reliability;

/// <summary>
/// Seeded broken copies of the content through <c>--check-levels --content DIR</c> and a short
/// headless autoplay on them: every run must end with a documented exit code (0, 1 or 2, with a
/// message when not 0), never a signal, a hang or a stack trace. <c>--cases N</c> (100; 20 with
/// --quick), <c>--case N</c> runs one case again and keeps its folder.
/// </summary>
public static class ContentFuzz
{
    private const double AutoplaySeconds = 20;

    public static int Run(Options options)
    {
        var seed = options.Int("seed", 1);
        var only = options.Int("case", 0);
        var count = options.Int("cases", options.Quick ? 20 : 100);
        var root = options.FreshDir("content");
        // A positive --case replaces the whole range, so --cases then has no effect.
        var cases = only > 0 ? [only] : Enumerable.Range(1, count).ToArray();
        var failures = new Failures();
        var notes = new List<string>();
        var sw = Stopwatch.StartNew();
        var checkFlagged = 0;
        Console.WriteLine($"content: {cases.Length} broken copies of {Repo.DataFolder}, seed {seed}, folder {root}");
        // A third of the processors, held between 1 and 4: 2 processors give 0, raised to 1; 8
        // give 2; 32 give 10, cut to 4.
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Math.Min(4, Environment.ProcessorCount / 3)) }, n =>
        {
            var dir = Path.Combine(root, $"case-{n:D3}");
            var content = Path.Combine(dir, "content");
            // The seed depends only on the run seed and n (seed 1, case 7 gives 100010), so a case
            // run alone gets the same mutations.
            var mutations = ContentMutator.Make(Repo.DataFolder, content, ContentMutator.CaseSeed(seed, n));
            var name = $"case {n} ({ContentMutator.Describe(mutations)})";
            var problems = new List<string>();
            var check = ChildRun.Run(options.Game, ["--check-levels", "--content", content], TimeSpan.FromSeconds(60), workingDir: dir);
            Judge("--check-levels", check, problems);
            // Exit 1 is a documented answer and no failure by itself; it is only counted,
            // atomically because workers share the counter.
            if (check.ExitCode == 1)
                Interlocked.Increment(ref checkFlagged);
            var play = GameRun.Start(options.Game, dir, AutoplaySeconds, TimeSpan.FromSeconds(180),
                ["--autoplay", "--seed", n.ToString(System.Globalization.CultureInfo.InvariantCulture), "--content", content]);
            Judge("autoplay", play.Result, problems);
            if (problems.Count > 0)
            {
                var reproduce = $"reliability/run.sh content --seed {seed} --case {n}";
                // The first match wins: an undocumented exit in either run outranks a stack trace,
                // and what remains is a missing message.
                var kind = !check.DocumentedExit || !play.Result.DocumentedExit ? "abort" : problems.Any(p => p.Contains("stack trace", StringComparison.Ordinal)) ? "stack-trace" : "no-message";
                failures.Add($"{kind} {name}", "",
                    $"check: {check.Command}\n  -> {check.Outcome}\nautoplay: {play.Result.Command}\n  -> {play.Result.Outcome}\nreproduce: {reproduce}\n" + string.Join("\n", problems.Select(p => "- " + p)));
            }
            else
            {
                if (check.ExitCode == 0 && play.StateValue("level") == "1")
                {
                    lock (notes)
                        notes.Add($"case {n}: --check-levels found no fault but the bot did not finish a level in {AutoplaySeconds} s ({ContentMutator.Describe(mutations)})");
                }
                // Failing cases take the other branch, so their folders stay for inspection.
                if (only == 0)
                    Directory.Delete(dir, recursive: true);
            }
        });
        // Workers finish in varying order, so the notes are sorted. The order is by character:
        // case 10 comes before case 2.
        foreach (var note in notes.Order(StringComparer.Ordinal))
            Console.WriteLine($"NOTE {note}");
        return failures.Summarise("content", cases.Length, sw.Elapsed, $"--check-levels reported faults in {checkFlagged}; {notes.Count} notes");
    }

    private static void Judge(string what, ChildResult r, List<string> problems)
    {
        // A timed-out run has exit code -1 and lands here too. Past this test a nonzero code can
        // only be 1 or 2.
        if (!r.DocumentedExit)
            problems.Add($"{what}: {r.Outcome}; first error line: {Clip(r.FirstError)}");
        else if (r.ExitCode != 0 && r.FirstError.Length == 0)
            problems.Add($"{what}: {r.Outcome} without a message on standard error");
        // Tested apart from the exit code, so one run can add two problems.
        if (r.HasStackTrace)
            problems.Add($"{what}: printed a stack trace ({Clip(FirstStackContext(r))})");
    }

    /// <summary>
    /// Takes the line above the first "at " line, where .NET usually prints the exception. Standard
    /// error is searched before standard output; with no such line the result is empty.
    /// </summary>
    private static string FirstStackContext(ChildResult r)
    {
        var lines = (r.Stderr + r.Stdout).Split('\n');
        var i = Array.FindIndex(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        return i > 0 ? lines[i - 1].Trim() : i == 0 ? lines[0].Trim() : "";
    }

    private static string Clip(string s) => s.Length > 300 ? s[..300] + "…" : s;
}

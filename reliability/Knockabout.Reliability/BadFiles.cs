/*
 * Starts the game as a child process on a data folder prepared for each case, and reports how each
 * start went. Run first has the game write a real save, then derives the cases from its bytes. A
 * case pairs a Setup, which lays the files before the start, with a Check, which adds one line per
 * problem afterwards; an empty list is a pass. Cases run in parallel, so each gets a folder of its
 * own, deleted on a pass and left in place on a failure. The checks judge the exit code, the state
 * file, the warnings and what remains in the data folder.
 */
using System.Diagnostics;
using System.Text;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Storage;

namespace Knockabout.Reliability;

/// <summary>
/// Breaks the saves' folder before a start of the game and checks the start: every truncation of
/// a real save and a table of corruptions starts on defaults with the bad file set aside (its
/// bytes kept) and a warning; a good file in an unusual form is loaded and kept; special files
/// (a FIFO, a folder, symlinks) neither hang nor crash the game. One headless child per case.
/// </summary>
public static class BadFiles
{
    /// <summary>
    /// Taken from the store itself, so the cases damage the very file that the store opens.
    /// </summary>
    private const string Prefs = FileKeyValueStore.FileName;
    /// <summary>
    /// Has to be long enough for the child to reach the gameplay scene, which CheckStart demands,
    /// and well below a case's timeout, so that a timeout means a hang.
    /// </summary>
    private const double RunSeconds = 3;

    /// <summary>What the real save holds that a good file must keep.</summary>
    private const int MarkerCash = 1234;
    /// <summary>
    /// The state file shows the level to play next, so 7 levels played must read back as level 8.
    /// On defaults it reads 1, and the two cannot be confused.
    /// </summary>
    private const int MarkerLevels = 7;
    /// <summary>
    /// Differs from the default weapon, CandyRope, so seeing it in the state proves that the save
    /// was loaded. Corruptions also searches the save for this word.
    /// </summary>
    private const string MarkerWeapon = "Whip";
    /// <summary>
    /// Takes two bytes for ë and three for ✓ in UTF-8, so some truncations end inside a character.
    /// Corruptions and GoodFiles repeat this text, the weapon and the volume 0.75 as literals;
    /// change them together.
    /// </summary>
    private const string MarkerName = "Zoë ✓";

    /// <summary>
    /// Setup receives the data folder first and the case's own folder second; Check receives the
    /// finished run and the list to add problems to. With DataDirIsFile set, the data folder is not
    /// created, so that Setup can put a plain file at its path.
    /// </summary>
    private sealed record Case(string Name, Action<string, string> Setup, Action<GameRun, List<string>> Check, double TimeoutSeconds = 30, IReadOnlyList<string>? Extra = null, bool DataDirIsFile = false);

    /// <summary>
    /// Returns 1 when there is no save to start from, otherwise what the summary of the failures
    /// returns.
    /// </summary>
    public static int Run(Options options)
    {
        var root = options.FreshDir("badfiles");
        var sw = Stopwatch.StartNew();
        // The corruptions search this save for exact pieces of text, so it comes from the game
        // under test and follows the layout that game writes.
        var real = MakeRealSave(options.Game, Path.Combine(root, "real"));
        if (real is null)
        {
            Console.Error.WriteLine("badfiles: the game did not write a save to start from");
            return 1;
        }
        var cases = new List<Case>();
        // A quick run tries one length in 37: a save of 500 bytes would give 14 truncations (0,
        // 37, … 481) in place of 500.
        var step = options.Quick ? 37 : 1;
        // Starts at the empty file and stops one byte short of the full length; the uncut save is
        // the real-save case of GoodFiles.
        for (var len = 0; len < real.Length; len += step)
            cases.Add(Truncation(real, len));
        cases.AddRange(Corruptions(real));
        cases.AddRange(GoodFiles(real));
        cases.AddRange(SpecialFiles(real));
        Console.WriteLine($"badfiles: a real save of {real.Length} bytes, {cases.Count} cases, folder {root}");
        var failures = new Failures();
        var done = 0;
        // Half the processors, but at least one and at most six children at a time: 1 processor
        // gives 1, 8 give 4, 32 give 6. The body runs on several threads at once, so it must not
        // change shared state other than the failures and the counter.
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Math.Min(6, Environment.ProcessorCount / 2)) }, c =>
        {
            var dir = Path.Combine(root, "cases", c.Name);
            Directory.CreateDirectory(dir);
            var data = Path.Combine(dir, "data");
            if (!c.DataDirIsFile)
                Directory.CreateDirectory(data);
            // The files must be in place before the child starts, because the start itself is what
            // is tested.
            c.Setup(data, dir);
            // The start-up's steps a second apart would keep a 3 s run in the splash scene.
            var run = GameRun.Start(options.Game, dir, RunSeconds, TimeSpan.FromSeconds(c.TimeoutSeconds), ["--quick-start", .. c.Extra ?? []]);
            var problems = new List<string>();
            // A run that was cut off has no meaningful exit code or final state, so its outcome is
            // the one problem listed and the case's own check is skipped.
            if (run.Result.TimedOut)
                problems.Add(run.Result.Outcome);
            else
                c.Check(run, problems);
            // Applies to every case, even one whose check passes: an error may be reported, but
            // not as a raw stack trace.
            if (run.Result.HasStackTrace)
                problems.Add("a stack trace was printed");
            if (problems.Count > 0)
            {
                var first = run.Result.FirstError;
                failures.Add(c.Name, run.Result.Command,
                    $"outcome: {run.Result.Outcome}{(first.Length > 0 ? $"; first error line: {Clip(first)}" : "")}\n" + string.Join("\n", problems.Select(p => "- " + p)));
            }
            else
                Directory.Delete(dir, recursive: true);
            // The value returned by the increment is used, not a second read of the counter, so
            // two threads cannot both report the same hundred.
            var n = Interlocked.Increment(ref done);
            if (n % 100 == 0)
                Console.Error.WriteLine($"badfiles: {n}/{cases.Count}");
        });
        return failures.Summarise("badfiles", cases.Count, sw.Elapsed);
    }

    private static string Clip(string s) => s.Length > 240 ? s[..240] + "…" : s;

    /// <summary>Plays a short scripted run that buys, equips and names, and returns the save it left.</summary>
    private static byte[]? MakeRealSave(string game, string dir)
    {
        // The script has to be written into this folder before the game starts, so the folder is
        // made here.
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "make-save.txt");
        // The empty last item ends the script with a newline. The values are the markers that
        // CheckGood looks for, plus a volume that gives the save a float entry for the cases to
        // alter.
        File.WriteAllText(script, string.Join('\n',
            $"setpref cash {MarkerCash}", $"setpref levelsPlayed {MarkerLevels}", "setpref weaponUnlockWhip 1",
            $"setpref weaponEquipped \"{MarkerWeapon}\"", $"setpref playerName \"{MarkerName}\"", "setpref volume 0.75", "frames 2", ""));
        var run = GameRun.Start(game, dir, RunSeconds, TimeSpan.FromSeconds(60), ["--script", script]);
        var path = Path.Combine(run.DataDir, Prefs);
        // A save left by a run that failed is not trusted as a base: a non-zero exit gives null
        // just as a missing file does, and Run then stops.
        return run.Result.ExitCode == 0 && File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>
    /// The expected result depends on what was cut off. If only white space is missing, the JSON is
    /// still complete and must load; any other cut, down to the empty file, must be set aside with
    /// its exact bytes.
    /// </summary>
    private static Case Truncation(byte[] real, int length)
    {
        var bytes = real[..length];
        // Cutting only the trailing newline leaves the whole save.
        var whole = real[length..].All(b => b is (byte)'\n' or (byte)' ' or (byte)'\r' or (byte)'\t');
        return new Case($"truncated-{length:D4}", (data, _) => File.WriteAllBytes(Path.Combine(data, Prefs), bytes),
            whole ? CheckGood : (run, p) => CheckBad(run, p, bytes));
    }

    /// <summary>
    /// Every case here must be refused as a whole: one bad entry sends all values back to defaults.
    /// The edits rely on the save's layout, such as the space after a colon. An edit that finds
    /// nothing to replace leaves a good file, and the case then fails because nothing was set
    /// aside.
    /// </summary>
    private static IEnumerable<Case> Corruptions(byte[] real)
    {
        var text = Encoding.UTF8.GetString(real);
        Case Bad(string name, byte[] bytes) => new($"corrupt-{name}", (data, _) => File.WriteAllBytes(Path.Combine(data, Prefs), bytes), (run, p) => CheckBad(run, p, bytes));
        Case BadText(string name, string json) => Bad(name, Encoding.UTF8.GetBytes(json));
        // Splices raw bytes into the encoded text, since a string could not carry invalid UTF-8.
        // Only the first match is replaced, and the text must be present: with no match the index
        // is -1 and the slice throws while the cases are still being built.
        byte[] Replace(string find, byte[] with)
        {
            var i = text.IndexOf(find, StringComparison.Ordinal);
            return [.. Encoding.UTF8.GetBytes(text[..i]), .. with, .. Encoding.UTF8.GetBytes(text[(i + find.Length)..])];
        }
        // Puts a new entry in front of the existing ones. The comma after it is valid JSON only
        // because the save already has entries.
        string Entry(string key, string entryJson) => text.Replace("\"values\": {", $"\"values\": {{\n    \"{key}\": {entryJson},", StringComparison.Ordinal);
        // Swaps the whole cash entry, from its name to the first closing brace after it. This
        // works because an entry holds no nested braces.
        string CashEntry(string entryJson)
        {
            var start = text.IndexOf("\"cash\": {", StringComparison.Ordinal);
            var end = text.IndexOf('}', start) + 1;
            return text[..start] + "\"cash\": " + entryJson + text[end..];
        }

        // 0xEB is ë in Latin-1, but in UTF-8 it opens a three-byte sequence, and the closing quote
        // that follows cannot continue it.
        yield return Bad("utf8-latin1-value", Replace("Zoë ✓", [(byte)'Z', (byte)'o', 0xEB]));
        yield return Bad("utf8-latin1-key", Replace("playerName", [(byte)'p', (byte)'l', 0xE4, (byte)'y', (byte)'e', (byte)'r']));
        yield return Bad("utf8-overlong", Replace("Whip", [(byte)'W', 0xC0, 0xAF]));
        // Keeps the first two of the three bytes of ✓, so the sequence breaks off at the closing
        // quote.
        yield return Bad("utf8-cut-sequence", Replace("✓", [0xE2, 0x9C]));
        // The backslash is doubled, so the file holds a JSON escape in plain ASCII. The bytes are
        // valid UTF-8 and the fault shows only when the string is unescaped; the next two cases
        // work the same way.
        yield return BadText("surrogate-lone-high", text.Replace("Zoë ✓", "Zo\\ud800", StringComparison.Ordinal));
        yield return BadText("surrogate-lone-low-key", text.Replace("\"playerName\"", "\"player\\udc00Name\"", StringComparison.Ordinal));
        yield return BadText("surrogate-reversed", text.Replace("Zoë ✓", "\\ude00\\ud83d", StringComparison.Ordinal));
        yield return Bad("nul-bytes", new byte[4096]);
        var garbage = new byte[2048];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(garbage);
        yield return Bad("binary-garbage", garbage);
        yield return Bad("utf16", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)]);
        yield return BadText("top-array", "[1, 2, 3]\n");
        yield return BadText("top-null", "null\n");
        yield return BadText("top-string", "\"prefs\"\n");
        yield return BadText("version-2", text.Replace("\"version\": 1", "\"version\": 2", StringComparison.Ordinal));
        yield return BadText("version-missing", text.Replace("\"version\": 1,", "", StringComparison.Ordinal));
        yield return BadText("values-array", "{ \"version\": 1, \"values\": [] }\n");
        yield return BadText("type-int-as-string", CashEntry("{ \"type\": \"int\", \"value\": \"1234\" }"));
        yield return BadText("type-int-as-float", CashEntry("{ \"type\": \"int\", \"value\": 12.5 }"));
        // One more than the largest 32-bit integer, 2147483647, which the int-limits case of
        // GoodFiles requires to load.
        yield return BadText("type-int-over-32-bit", CashEntry("{ \"type\": \"int\", \"value\": 2147483648 }"));
        yield return BadText("type-int-1e300", CashEntry("{ \"type\": \"int\", \"value\": 1e300 }"));
        yield return BadText("type-float-as-word", text.Replace("\"value\": 0.75", "\"value\": \"abc\"", StringComparison.Ordinal));
        yield return BadText("type-string-as-number", text.Replace("\"value\": \"Whip\"", "\"value\": 5", StringComparison.Ordinal));
        yield return BadText("type-unknown", CashEntry("{ \"type\": \"bool\", \"value\": true }"));
        yield return BadText("type-bare-number", CashEntry("1234"));
        yield return BadText("type-no-value", CashEntry("{ \"type\": \"int\" }"));
        yield return BadText("type-null-entry", Entry("extra", "null"));
        yield return BadText("deep-nesting", new string('[', 100_000));
        yield return BadText("trailing-garbage", text + "xyz");
        yield return BadText("two-objects", text + text);
        yield return BadText("comment", "// edited by hand\n" + text);
        // A gigabyte of zeros (sparse: it takes no disk): it must be set aside without reading it whole.
        yield return new Case("huge-1GiB", (data, _) =>
        {
            using var f = new FileStream(Path.Combine(data, Prefs), FileMode.Create);
            f.SetLength(1L << 30);
        }, (run, p) =>
        {
            // CheckBad is not used, since it would read the whole gigabyte into memory to compare
            // it. The length alone shows that the file was moved aside uncut.
            CheckStart(run, p);
            CheckDefaults(run, p);
            CheckSetAsideLength(run, p, 1L << 30);
            if (run.Result.PeakWorkingSet > 512L << 20)
                p.Add($"peak resident size {run.Result.PeakWorkingSet >> 20} MiB (over 512 MiB: the file was read whole)");
        }, TimeoutSeconds: 120);
    }

    /// <summary>
    /// Each of these must load with the marker values intact and must not be set aside. They mark
    /// the other side of the line drawn by Corruptions, so a stricter reader fails here.
    /// </summary>
    private static IEnumerable<Case> GoodFiles(byte[] real)
    {
        var text = Encoding.UTF8.GetString(real);
        Case Good(string name, byte[] bytes) => new($"good-{name}", (data, _) => File.WriteAllBytes(Path.Combine(data, Prefs), bytes), CheckGood);
        Case GoodText(string name, string json) => Good(name, Encoding.UTF8.GetBytes(json));
        string Add(string key, string entryJson) => text.Replace("\"values\": {", $"\"values\": {{\n    \"{key}\": {entryJson},", StringComparison.Ordinal);

        yield return Good("real-save", real);
        yield return Good("bom", [0xEF, 0xBB, 0xBF, .. real]);
        yield return GoodText("crlf", text.Replace("\n", "\r\n", StringComparison.Ordinal));
        // Trimming each line and joining them also drops the final newline. No value contains a
        // line break, so the content stays the same.
        yield return GoodText("one-line", string.Join("", text.Split('\n').Select(l => l.Trim())));
        yield return GoodText("escaped-unicode", text.Replace("Zoë ✓", "Zo\\u00eb \\u2713", StringComparison.Ordinal));
        // Holds the same emoji twice, once as an escaped pair of halves and once as plain UTF-8.
        yield return GoodText("surrogate-pair", Add("emoji", "{ \"type\": \"string\", \"value\": \"\\ud83d\\ude00 😀\" }"));
        yield return GoodText("extra-root-key", text.Replace("\"version\": 1,", "\"version\": 1, \"note\": \"edited by hand\",", StringComparison.Ordinal));
        // Both inserts go directly after the opening brace, so small ends up before big, each with
        // its own comma.
        yield return GoodText("int-limits", Add("big", "{ \"type\": \"int\", \"value\": 2147483647 }").Replace("\"values\": {", "\"values\": {\n    \"small\": { \"type\": \"int\", \"value\": -2147483648 },", StringComparison.Ordinal));
        // The word NaN is a valid value for a float, unlike the abc of the type-float-as-word
        // case.
        yield return GoodText("float-nan", text.Replace("\"value\": 0.75", "\"value\": \"NaN\"", StringComparison.Ordinal));
    }

    private static IEnumerable<Case> SpecialFiles(byte[] real)
    {
        // Opening a FIFO to read normally blocks until something opens it to write, and nothing
        // does here. A game that simply opens it hangs, and the case's timeout reports that.
        yield return new Case("special-fifo-prefs", (data, _) => MkFifo(Path.Combine(data, Prefs)), (run, p) =>
        {
            CheckStart(run, p);
            CheckDefaults(run, p);
            CheckWarned(run, p, Prefs);
        });
        yield return new Case("special-dir-prefs", (data, _) =>
        {
            Directory.CreateDirectory(Path.Combine(data, Prefs));
            File.WriteAllBytes(Path.Combine(data, Prefs, "inside.txt"), real);
        }, (run, p) =>
        {
            CheckStart(run, p);
            CheckDefaults(run, p);
            CheckWarned(run, p, Prefs);
            // Searches all subfolders, because the folder may have been moved aside under another
            // name; only the survival of its contents matters.
            if (!Directory.EnumerateFiles(run.DataDir, "inside.txt", SearchOption.AllDirectories).Any())
                p.Add("the folder in place of prefs.json lost its contents");
        });
        yield return new Case("special-symlink-good", (data, dir) =>
        {
            // The target lies outside the data folder, so the case shows that both loading and
            // saving follow the link.
            Directory.CreateDirectory(Path.Combine(dir, "elsewhere"));
            File.WriteAllBytes(Path.Combine(dir, "elsewhere", "real.json"), real);
            File.CreateSymbolicLink(Path.Combine(data, Prefs), Path.Combine(dir, "elsewhere", "real.json"));
        }, (run, p) =>
        {
            CheckGood(run, p);
            var link = new FileInfo(Path.Combine(run.DataDir, Prefs));
            if (link.LinkTarget is null)
                p.Add("prefs.json was a symlink and is now a plain file (saves must write through it)");
        });
        // A link to nothing counts as having no save: defaults are expected, but neither a warning
        // nor a file set aside is required.
        yield return new Case("special-symlink-dangling", (data, dir) => File.CreateSymbolicLink(Path.Combine(data, Prefs), Path.Combine(dir, "missing.json")), (run, p) =>
        {
            CheckStart(run, p);
            CheckDefaults(run, p);
        });
        yield return new Case("special-symlink-devnull", (data, _) => File.CreateSymbolicLink(Path.Combine(data, Prefs), "/dev/null"), (run, p) =>
        {
            CheckStart(run, p);
            CheckDefaults(run, p);
            CheckWarned(run, p, Prefs);
            // The link is set aside like any unreadable save (renamed, still a link to the device);
            // the device itself is never written, and the game saves afresh under the old name.
            var aside = Directory.GetFiles(run.DataDir, Prefs + ".bad-*");
            if (aside.Length != 1 || new FileInfo(aside[0]).LinkTarget != "/dev/null")
                p.Add($"expected the link set aside as prefs.json.bad-* still pointing at /dev/null, found {aside.Length} such files");
            // The device reads as empty, so any length, or its absence, means that the game wrote
            // to it or replaced it.
            if (!File.Exists("/dev/null") || new FileInfo("/dev/null").Length != 0)
                p.Add("/dev/null was written or replaced");
        });
        yield return new Case("special-fifo-log", (data, _) => MkFifo(Path.Combine(data, "log.txt")), (run, p) =>
        {
            CheckStart(run, p);
            CheckWarned(run, p, "log");
        });
        yield return new Case("special-dir-log", (data, _) => Directory.CreateDirectory(Path.Combine(data, "log.txt")), (run, p) =>
        {
            CheckStart(run, p);
            CheckWarned(run, p, "log");
        });
        yield return new Case("special-fifo-remote-config", (data, _) => MkFifo(Path.Combine(data, "remote_config.json")), (run, p) =>
        {
            CheckStart(run, p);
            CheckWarned(run, p, "remote_config.json");
        });
        // The text is joined from byte pieces so that the lone 0xEB reaches the file unencoded.
        // The save is absent here, so only the start and the warning are checked.
        yield return new Case("special-remote-config-bad-utf8", (data, _) => File.WriteAllBytes(Path.Combine(data, "remote_config.json"), [.. "{ \"iAdDelay\": \"Zo"u8, 0xEB, .. "\" }"u8]), (run, p) =>
        {
            CheckStart(run, p);
            CheckWarned(run, p, "remote_config.json");
        });
        yield return new Case("special-remote-config-surrogate", (data, _) => File.WriteAllText(Path.Combine(data, "remote_config.json"), "{ \"iAdDelay\": \"\\ud800\" }"), (run, p) =>
        {
            CheckStart(run, p);
            CheckWarned(run, p, "remote_config.json");
        });
        yield return new Case("special-state-symlink", (_, dir) =>
        {
            // This link sits in the case's folder, not in the data folder, because that is where
            // the run's state file is written.
            Directory.CreateDirectory(Path.Combine(dir, "elsewhere"));
            File.WriteAllText(Path.Combine(dir, "elsewhere", "state-target.json"), "{}");
            File.CreateSymbolicLink(Path.Combine(dir, "state.json"), Path.Combine(dir, "elsewhere", "state-target.json"));
        }, (run, p) =>
        {
            CheckStart(run, p);
            if (new FileInfo(run.StatePath).LinkTarget is null)
                p.Add("--state FILE was a symlink and is now a plain file (it must be written through)");
        });
        yield return new Case("special-data-dir-is-file", (data, _) => File.WriteAllText(data, "not a folder"), (run, p) =>
        {
            // CheckStart does not fit here: the game must refuse to start, so exit code 2 and a
            // message take the place of a state file.
            if (run.Result.ExitCode != 2)
                p.Add($"--data-dir naming a plain file: {run.Result.Outcome}, expected exit 2 (a usage error, nothing runs)");
            if (run.Result.FirstError.Length == 0)
                p.Add("no message on standard error");
        }, DataDirIsFile: true);
    }

    /// <summary>
    /// Waits for the command to end, so the FIFO exists before the game starts. A command that
    /// cannot be started throws and does not count as a problem of the case.
    /// </summary>
    private static void MkFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]) ?? throw new InvalidOperationException("cannot run mkfifo");
        p.WaitForExit();
    }

    /// <summary>
    /// The base of nearly every check. Exit code 0 alone is not enough: the state must also show
    /// the gameplay scene, so a game that stays in an earlier scene fails.
    /// </summary>
    private static void CheckStart(GameRun run, List<string> p)
    {
        if (run.Result.ExitCode != 0)
            p.Add($"expected exit 0, the game keeps running; got {run.Result.Outcome}");
        if (run.State is null)
            p.Add("no state file was written");
        else if (run.StateValue("scene") != "Gameplay")
            p.Add($"the game did not reach the gameplay scene (scene {run.StateValue("scene")})");
    }

    private static void CheckDefaults(GameRun run, List<string> p)
    {
        // CheckStart has already reported the missing state, so it is not reported twice.
        if (run.State is null)
            return;
        var got = (run.StateValue("cash"), run.StateValue("level"), run.StateValue("weapon"));
        if (got != ("0", "1", "CandyRope"))
            p.Add($"not on defaults: cash {got.Item1}, level {got.Item2}, weapon {got.Item3} (expected 0, 1, CandyRope)");
    }

    private static void CheckWarned(GameRun run, List<string> p, string word)
    {
        if (!run.Warned(word))
            p.Add($"no warning or error line naming {word}");
    }

    /// <summary>
    /// The full contract for a bad save: the game starts, on defaults, with a warning that names
    /// the file, and exactly one set-aside copy holds the original bytes. Whatever the game saved
    /// under the old name must load as well.
    /// </summary>
    private static void CheckBad(GameRun run, List<string> p, byte[] original)
    {
        CheckStart(run, p);
        CheckDefaults(run, p);
        CheckWarned(run, p, Prefs);
        var aside = Directory.GetFiles(run.DataDir, Prefs + ".bad-*");
        if (aside.Length != 1)
            p.Add($"expected the bad file set aside as prefs.json.bad-*, found {aside.Length} such files");
        else if (!File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(original))
            p.Add("the set-aside file does not hold the bad file's bytes");
        CheckNewFileLoads(run, p);
    }

    private static void CheckSetAsideLength(GameRun run, List<string> p, long length)
    {
        var aside = Directory.GetFiles(run.DataDir, Prefs + ".bad-*");
        if (aside.Length != 1 || new FileInfo(aside[0]).Length != length)
            p.Add($"expected the bad file set aside whole as prefs.json.bad-*, found {aside.Length} such files");
    }

    private static void CheckNewFileLoads(GameRun run, List<string> p)
    {
        var path = Path.Combine(run.DataDir, Prefs);
        // A run may end without having saved anything, so a missing file is no problem here, while
        // CheckGood does report one.
        if (!File.Exists(path))
            return;
        // The store is opened on a copy, because opening a bad file moves it aside and would
        // change the folder that a failed case leaves behind.
        var probe = Path.Combine(run.Folder, "probe");
        Directory.CreateDirectory(probe);
        File.Copy(path, Path.Combine(probe, Prefs), overwrite: true);
        if (Probe(probe, out var why) is null)
            p.Add($"the prefs.json in the folder after the run does not load: {why}");
    }

    /// <summary>Loads a copy of a save as the game would; null, with the reason, when it does not load cleanly.</summary>
    private static FileKeyValueStore? Probe(string folder, out string why)
    {
        using var capture = Log.Capture();
        try
        {
            var store = new FileKeyValueStore(folder);
            why = string.Join("; ", capture.Warnings);
            // The store starts on defaults after setting a bad file aside, so getting an object
            // back proves nothing; only an empty SetAsidePath shows that the file was accepted.
            return store.SetAsidePath is null ? store : null;
        }
        catch (Exception e)
        {
            why = $"{e.GetType().Name}: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Checks the values twice: in the state the game reported, which proves they were loaded, and
    /// in the file left behind, which proves they survived the game's own saving.
    /// </summary>
    private static void CheckGood(GameRun run, List<string> p)
    {
        CheckStart(run, p);
        if (Directory.GetFiles(run.DataDir, Prefs + ".bad-*").Length > 0)
            p.Add("a good file was set aside");
        if (run.State is not null)
        {
            var got = (run.StateValue("cash"), run.StateValue("level"), run.StateValue("weapon"));
            // With the markers this is 1234, 8 and Whip; the level is one more than the levels
            // played.
            var want = (MarkerCash.ToString(System.Globalization.CultureInfo.InvariantCulture), (MarkerLevels + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), MarkerWeapon);
            if (got != want)
                p.Add($"the save was not loaded: cash {got.Item1}, level {got.Item2}, weapon {got.Item3} (expected {want.Item1}, {want.Item2}, {want.Item3})");
        }
        var path = Path.Combine(run.DataDir, Prefs);
        if (!File.Exists(path))
        {
            p.Add("prefs.json is gone after the run");
            return;
        }
        var probe = Path.Combine(run.Folder, "probe");
        Directory.CreateDirectory(probe);
        File.Copy(path, Path.Combine(probe, Prefs), overwrite: true);
        // The default of -1 differs from both markers, so a missing key counts as a lost value.
        // The player name is checked only here, which also shows that its non-ASCII letters
        // survived.
        if (Probe(probe, out var why) is not { } store)
            p.Add($"the prefs.json after the run does not load: {why}");
        else if (store.GetInt("cash", -1) != MarkerCash || store.GetInt("levelsPlayed", -1) != MarkerLevels || store.GetString("playerName") != MarkerName)
            p.Add("the prefs.json after the run lost values of the good file");
    }
}

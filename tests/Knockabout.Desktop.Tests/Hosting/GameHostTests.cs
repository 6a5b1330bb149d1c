/*
 * Tests the game host from its command line to its files: exit codes, messages, trace, state, log
 * and stored preferences. Most tests go through Run or RunWith, which call GameHost in this
 * process with string writers and shorten the splash for headless runs. The sweep over all weapons
 * starts the built game as separate processes instead, because game state is static and would be
 * shared. For the same reason the class sits in the host run collection, and some tests read
 * UserPrefs directly after a run to see what that run loaded.
 */
using System.Text.Json;
using Knockabout.Desktop.Hosting;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Game.Boot;
using Knockabout.Game.Content;
using Knockabout.Game.Events;
using Knockabout.Game.Prefs;

namespace Knockabout.Desktop.Tests.Hosting;

[Collection(HostRunCollection.Name)]
public sealed class GameHostTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("knockabout-host-");

    public void Dispose() => _dir.Delete(recursive: true);

    private string PathOf(string name) => Path.Combine(_dir.FullName, name);

    private string DataDir => PathOf("data");

    /// <summary>
    /// No boot hook is passed, so the host starts the game in its usual way.
    /// </summary>
    private (int Exit, string Out, string Err) Run(params string[] args) => RunWith(null, args);


    // Game runs start the gameplay scene a second after the splash, as the tests' scripts expect;
    // a replay takes it from its recording.
    private static string[] Quick(string[] args)
        => args.Contains("--headless") && !args.Contains("--replay") && !args.Contains("--quick-start") ? ["--quick-start", .. args] : args;

    /// <summary>
    /// The hook gets the runtime and boot options during start-up. A test that wants the game as
    /// well as its own objects calls GameBoot.Configure in the hook, as the channel test does; the
    /// exception test only throws.
    /// </summary>
    private static (int Exit, string Out, string Err) RunWith(Action<Runtime, BootOptions>? boot, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var exit = GameHost.Run(Quick(args), stdout, stderr, boot);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Raises a game channel on one frame, as a gameplay behaviour would.</summary>
    private sealed class Raiser : Behaviour
    {
        protected override void Update()
        {
            // The frame test makes this a single raise. Frame 3 at 60 frames a second is 0.05 s,
            // the time the channel test expects in the trace.
            if (Time.FrameCount == 3)
                EventManager.HitEvents.LookAt.Raise(Transform, 0.5f);
        }
    }

    private string WriteScript(string name, string text)
    {
        var path = PathOf(name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Run_HeadlessWithTraceAndState_ExitsZeroAndWritesBothFiles()
    {
        var trace = PathOf("t.jsonl");
        var state = PathOf("s.json");
        var (exit, stdout, stderr) = Run("--headless", "--seconds", "5", "--trace", trace, "--state", state, "--data-dir", DataDir);

        Assert.Equal(0, exit);
        // Warnings go to standard error too, so an empty text rules them out along with errors.
        Assert.Equal("", stderr);
        Assert.True(File.Exists(trace));
        var json = JsonDocument.Parse(File.ReadAllText(state)).RootElement;
        // Five seconds at 60 frames a second make 300 frames. The clock is compared with a
        // tolerance because its value need not be exactly 5.
        Assert.Equal(300, json.GetProperty("frame").GetInt32());
        Assert.Equal(5.0, json.GetProperty("realTime").GetDouble(), 1e-3);
        Assert.Equal(GameBoot.GameplayScene, json.GetProperty("scene").GetString());
        var log = File.ReadAllText(Path.Combine(DataDir, "log.txt"));
        Assert.Contains("INFO  Knockabout ", log);
        // The same message is looked for in the log file and on standard output, because a log
        // line goes to both.
        Assert.Contains("Scene Gameplay loaded.", log);
        Assert.Contains("Scene Gameplay loaded.", stdout);
        Assert.True(File.Exists(Path.Combine(DataDir, "prefs.json")));
    }

    [Fact]
    public void Run_HeadlessAutoplay_ClosesTheChapterScreenAndCompletesTheFirstLevel()
    {
        var trace = PathOf("t.jsonl");
        var (exit, stdout, stderr) = Run("--headless", "--seconds", "30", "--autoplay", "--weapon", "CandyRope", "--trace", trace, "--data-dir", DataDir);

        Assert.True(exit == 0, stderr);
        Assert.Contains("Autoplay: closing UI_ChapterSelection with _closeButton.", stdout, StringComparison.Ordinal);
        Assert.Contains("\"id\":\"Gameplay:Level:1:Complete\"", File.ReadAllText(trace), StringComparison.Ordinal);
        // The first digit must be 1 to 9, so a summary of "0 throws" does not match: the level has
        // to be won by throwing.
        Assert.Matches("Autoplay: [1-9][0-9]* throws", stdout);
    }

    [Fact]
    public void Run_Level_OpensThatLevelAtOnceAndPlaysItAgainAfterItsCompletion()
    {
        var trace = PathOf("t.jsonl");
        var state = PathOf("s.json");
        var (exit, stdout, stderr) = Run("--headless", "--seconds", "30", "--autoplay", "--level", "Fountain", "--weapon", "CandyRope", "--seed", "3", "--trace", trace, "--state", state, "--data-dir", DataDir);

        Assert.True(exit == 0, stderr);
        // The run above has to close the chapter screen first; with --level that screen must not
        // appear at all.
        Assert.DoesNotContain("UI_ChapterSelection", stdout, StringComparison.Ordinal);
        var text = File.ReadAllText(trace);
        Assert.Contains("\"id\":\"Gameplay:Level:1:Complete\"", text, StringComparison.Ordinal);
        // The level number goes on to 2 while the state still names Fountain at the end, which
        // together show the same level being played again under the next number.
        Assert.Contains("\"id\":\"Gameplay:Level:2:Start\"", text, StringComparison.Ordinal);
        Assert.Equal("Fountain", JsonDocument.Parse(File.ReadAllText(state)).RootElement.GetProperty("levelName").GetString());
    }

    /// <summary>Simulated seconds of autoplay a shipped level takes at most, by weapon (the rest: <see cref="ThrowSecondsPerLevel"/>).</summary>
    private static readonly Dictionary<string, float> s_secondsPerLevel = new()
    {
        // The arm is aimed, fired and waited for: a punch takes longer than a throw.
        ["Punch"] = 10f,
        // The whip waits for its lash to land before each drag.
        ["Whip"] = 10f,
        // The beam is held until the ice forms, then the statue is struck again: two gestures a character.
        ["FreezingHand"] = 10f,
        // A slime shot is aimed for six frames and falls on its way: a shot that lands short is fired again.
        ["SlimeGun"] = 10f,
    };

    /// <summary>
    /// Applies to the weapons without an entry in the table above: CandyRope, SpiderRope,
    /// ElectricGun and Plunger.
    /// </summary>
    private const float ThrowSecondsPerLevel = 8f;

    /// <summary>The fourth level walks through the shop tutorial and the weapon is taken back in the shop.</summary>
    private const int ShopTutorialSeconds = 15;

    /// <summary>
    /// Every weapon plays the whole shipped sequence. Each weapon's run is a process of its own (the
    /// game's state is process-wide), and they run side by side, so the sweep costs about one run
    /// however many weapons there are.
    /// </summary>
    [Fact]
    public async Task Run_HeadlessAutoplay_EachWeaponCompletesEveryShippedLevelInOrder()
    {
        var catalogue = LevelCatalogue.Load(LevelCatalogue.DefaultContentFolder);
        // The sequence gives the order of play and the catalogue the contents. Single throws if a
        // name in the sequence has no level file, so a gap in the content fails here before any
        // process is started.
        var levels = catalogue.Sequence!.levels.Select(n => catalogue.Levels.Single(l => l.Name == n.ToString())).ToArray();
        // The list is kept by hand: a weapon is covered only once its name is added here.
        string[] weapons = ["SlimeGun", "CandyRope", "SpiderRope", "ElectricGun", "Punch", "Whip", "Plunger", "FreezingHand"];
        // Half the processors are used, within 1 and the number of weapons: one processor gives 0,
        // raised to 1; eight give 4; thirty-two give 16, lowered to 8.
        using var slots = new SemaphoreSlim(Math.Clamp(Environment.ProcessorCount / 2, 1, weapons.Length));
        // Select does nothing until it is enumerated. The ToArray at the end starts each task once
        // and keeps it; enumerating the query again would start the processes a second time.
        var runs = weapons.Select(async weapon =>
        {
            await slots.WaitAsync();
            try
            {
                // One level more than the sequence is budgeted, because the check below also wants
                // the level after the last to have started. With 10 levels, Punch gets 11 × 10 +
                // 15 = 125 seconds, and CandyRope 11 × 8 + 15 = 103. This is game time, not
                // waiting time.
                var seconds = (int)MathF.Ceiling((levels.Length + 1) * s_secondsPerLevel.GetValueOrDefault(weapon, ThrowSecondsPerLevel)) + ShopTutorialSeconds;
                var trace = PathOf($"{weapon}.jsonl");
                // This call bypasses Quick, so --quick-start is given here. Each weapon has its
                // own trace and data folder, because processes running side by side would
                // otherwise write to the same files. The fixed seed gives each run the same random
                // start.
                var (exit, stderr) = await RunProcess("--headless", "--quick-start", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--autoplay", "--weapon", weapon, "--seed", "5", "--trace", trace, "--data-dir", PathOf($"data-{weapon}"));
                return (weapon, exit, stderr, trace);
            }
            finally
            {
                // The slot is given back even when a run throws; otherwise the runs still waiting
                // for one would never start.
                slots.Release();
            }
        }).ToArray();

        // WhenAll waits for each run even if one fails, so the semaphore is not disposed while a
        // run still has to release it. Results come in the order of the weapons.
        foreach (var (weapon, exit, stderr, trace) in await Task.WhenAll(runs))
        {
            Assert.True(exit == 0, $"{weapon}: {stderr}");
            Assert.True(stderr == "", $"{weapon}: {stderr}");
            // Per level, from its start to its completion: the deaths, the stage clears and the finish.
            var played = new List<List<string>>();
            // The trace is cut into one list per level. With nothing played yet only
            // "Gameplay:Level:1:Start" opens a list, then only "Gameplay:Level:2:Start", and so
            // on. Of the other lines, just deaths, stage clears, the finish and the current
            // level's completion are kept, in the order of the file.
            foreach (var line in File.ReadLines(trace))
            {
                var e = JsonDocument.Parse(line).RootElement;
                // A line names its event either by channel or, for analytics, by id; GetProperty
                // throws on a line that has neither.
                var name = e.TryGetProperty("channel", out var channel) ? channel.GetString()! : e.GetProperty("id").GetString()!;
                if (name == $"Gameplay:Level:{played.Count + 1}:Start")
                    played.Add([]);
                else if (played.Count > 0 && name is "HitEvents.CharacterDeath" or "Movement.MoveToNextStage" or "OnLevelComplete" || name == $"Gameplay:Level:{played.Count}:Complete")
                    played[^1].Add(name);
            }
            // A level's list is closed only by the start of the next, so for 10 levels 11 starts
            // are needed. The message therefore subtracts one to give the number completed.
            Assert.True(played.Count > levels.Length, $"{weapon}: {played.Count - 1} levels completed");
            for (var n = 0; n < levels.Length; n++)
            {
                var events = played[n];
                // Each character placed in the level has to die exactly once in total: stages of 2
                // and 3 characters call for 5 deaths, no fewer and no more.
                var characters = levels[n].Stages.Sum(s => s.Characters.Length);
                Assert.True(characters == events.Count(e => e == "HitEvents.CharacterDeath"), $"{weapon}, {levels[n].Name}: {string.Join(", ", events)}");
                Assert.Equal(levels[n].Stages.Length, events.Count(e => e == "Movement.MoveToNextStage"));
                // Each stage clear comes with the death that emptied the stage; the finish follows the last one.
                Assert.All(events.Select((e, i) => (e, i)).Where(x => x.e == "Movement.MoveToNextStage"), x => Assert.Equal("HitEvents.CharacterDeath", events[x.i - 1]));
                // The last three entries fix the order of the finish and show that no death or
                // further stage clear follows it.
                Assert.Equal(["Movement.MoveToNextStage", $"Gameplay:Level:{n + 1}:Complete", "OnLevelComplete"], events[^3..]);
            }
        }
    }

    /// <summary>Runs the game built beside the tests as a process of its own; its exit code and standard error.</summary>
    private static async Task<(int Exit, string Err)> RunProcess(params string[] args)
    {
        // The executable is looked for beside the test assembly, so the build has to put the game
        // there; only on Windows does it have an extension.
        var start = new System.Diagnostics.ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Knockabout.exe" : "Knockabout"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(start)!;
        // Both streams are read from the start, before the wait. A process that fills a redirected
        // pipe nobody reads stops there, and the wait would then never end.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        // The text itself is not needed, but the read has to finish before the process object is
        // disposed.
        await output;
        return (process.ExitCode, await error);
    }

    [Fact]
    public void Run_CheckLevels_ShippedContentPasses()
    {
        // Without --content the check reads the shipped levels, so a fault in a shipped file fails
        // this test.
        var (exit, stdout, stderr) = Run("--check-levels");

        Assert.True(exit == 0, stderr);
        Assert.Contains("Levels check passed", stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void Run_CheckLevelsOnBrokenContent_ExitsOneNamingFilePlaceAndReason()
    {
        // Unlike the cases with one fault each, this folder holds many at once, so the test also
        // shows that the check goes on after the first faulty file.
        var content = Path.Combine(AppContext.BaseDirectory, "Hosting", "broken-content");

        var (exit, stdout, stderr) = Run("--check-levels", "--content", content);

        Assert.Equal(GameHost.ExitFailure, exit);
        Assert.Contains("Levels check failed.", stdout, StringComparison.Ordinal);
        var errors = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(errors, e => e.StartsWith("error: BusStop.json: $.path[0].stage: stage 2 does not exist", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("error: BusStop.json: $.stages[0].characters[0].anim: 'Moonwalk'", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("error: Selfie.json: $.stages[1].characters: a stage has at least one character", StringComparison.Ordinal));
        // A missing template is reported once, at its place in the file.
        Assert.Single(errors, e => e.Contains("'Wman'", StringComparison.Ordinal));
        Assert.Contains("error: Selfie.json: $.stages[0].characters[1].template: no character template named 'Wman'", errors);
        Assert.Contains(errors, e => e.StartsWith("error: Fountain.json: line 5, column 5:", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("'KingThrone'", StringComparison.Ordinal) && e.Contains("index 2", StringComparison.Ordinal));
        Assert.Contains("error: chapters.json: $.chapters[1].weapon: 'Sword' is not a WeaponType", errors);
        // A broken set piece is reported in its kit file, and a level placing it or an unknown one at its place.
        Assert.Contains("error: kit/park.json: $.pieces[0].objects[0].size[2]: must be at least 0, found -0.3", errors);
        Assert.Contains(errors, e => e.StartsWith("error: RedCarpet.json: $.objects[1].piece: the piece 'Swing' has faults (see kit/park.json)", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("error: RedCarpet.json: $.objects[2].piece: no piece named 'Slide' in the kit", StringComparison.Ordinal));
        // The first object of a level is sound and must not be blamed. The kit's own error does
        // not trip this test: its place reads "$.pieces[0].objects[0]", which does not contain
        // "$.objects[0]".
        Assert.DoesNotContain(errors, e => e.Contains("$.objects[0]", StringComparison.Ordinal));
    }

    [Fact]
    public void Run_TwoRuns_SecondReadsWhatTheFirstStored()
    {
        // The three runs share one data folder, and their order matters: this one stores the value
        // that the next two read.
        var first = Run("--headless", "--data-dir", DataDir, "--script", WriteScript("one.txt", "setpref levelsPlayed 4\nwait 0.5"));
        Assert.Equal(0, first.Exit);
        // UserPrefs is static and still holds what the run loaded, so it has to be read before the
        // next run replaces it.
        Assert.True(UserPrefs.isFirstLaunch);

        var second = Run("--headless", "--data-dir", DataDir, "--script", WriteScript("two.txt", "expectpref levelsPlayed 4\nexpectpref isFirstLaunch 0"));
        Assert.Equal(0, second.Exit);
        Assert.False(UserPrefs.isFirstLaunch);

        var third = Run("--headless", "--data-dir", DataDir, "--script", WriteScript("three.txt", "frames 2\nexpectpref levelsPlayed 5"));
        Assert.Equal(1, third.Exit);
        Assert.Contains($"error: {PathOf("three.txt")}:2: expectpref levelsPlayed: expected 5, found 4", third.Err);
        Assert.Contains("expected 5, found 4", File.ReadAllText(Path.Combine(DataDir, "log.txt")));
    }

    [Fact]
    public void Run_CorruptPrefs_SetAsideWithWarningAndStartsOnDefaults()
    {
        Directory.CreateDirectory(DataDir);
        // The text breaks off before its closing braces, so it is not valid JSON.
        const string garbage = "{\"version\":1,\"values\":{\"isFirstLaunch\":{\"int\":0";
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), garbage);

        var (exit, _, stderr) = Run("--headless", "--seconds", "1", "--data-dir", DataDir);

        Assert.Equal(0, exit);
        Assert.Contains("warning: Preferences file", stderr);
        // The broken text holds 0 for isFirstLaunch; finding true shows that nothing was salvaged
        // from it and the default applies.
        Assert.True(UserPrefs.isFirstLaunch);
        var aside = Assert.Single(Directory.GetFiles(DataDir, "prefs.json.bad-*"));
        // The damaged file is kept unchanged under its new name, so its contents can still be
        // looked at.
        Assert.Equal(garbage, File.ReadAllText(aside));
        Assert.Contains("WARN  Preferences file", File.ReadAllText(Path.Combine(DataDir, "log.txt")));
    }

    [Theory]
    [InlineData(new[] { "--version" }, 0, "out", "Knockabout 0.1.0")]
    [InlineData(new[] { "--help" }, 0, "out", "--data-dir DIR")]
    [InlineData(new[] { "--frobnicate" }, 2, "err", "knockabout: Unknown flag '--frobnicate'.")]
    [InlineData(new[] { "--seconds", "soon" }, 2, "err", "--seconds needs a number of seconds above 0, not 'soon'")]
    [InlineData(new[] { "--headless" }, 2, "err", "--headless needs --seconds N or --script FILE")]
    [InlineData(new[] { "--level", "busstop" }, 2, "err", "--level needs the name of a level (a LevelName such as BusStop), not 'busstop'")]
    [InlineData(new[] { "--level", "Level5" }, 2, "err", "--level Level5: there is no level file Level5.json (levels: ")]
    public void Run_InfoOrBadFlags_ExitCodeAndMessage(string[] args, int exit, string stream, string text)
    {
        // The two --level rows fail for different reasons: "busstop" is no level name, as case
        // counts, while "Level5" is a known name without a file. Each row looks only at the stream
        // it names.
        var result = Run(args);
        Assert.Equal(exit, result.Exit);
        Assert.Contains(text, stream == "out" ? result.Out : result.Err);
    }

    [Fact]
    public void Run_BadScript_ExitsTwoNamingEveryBadLine()
    {
        // Two of the three lines are bad. Both have to be reported in one go, each with its own
        // line number, and nothing is played.
        var script = WriteScript("bad.txt", "wait 1\nhop\ntap 5000 1\n");
        var (exit, _, stderr) = Run("--headless", "--data-dir", DataDir, "--script", script);
        Assert.Equal(2, exit);
        Assert.Contains($"{script}:2: unknown command 'hop'", stderr);
        Assert.Contains($"{script}:3: X = 5000 is off the canvas", stderr);
    }

    [Fact]
    public void Run_TraceCannotBeCreated_ExitsOneWithMessage()
    {
        // A folder stands where the file should go.
        var (exit, _, stderr) = Run("--headless", "--seconds", "1", "--data-dir", DataDir, "--trace", _dir.FullName);
        Assert.Equal(1, exit);
        Assert.Contains($"Cannot write the trace file '{_dir.FullName}'", stderr);
    }

    [Fact]
    public void Run_GameRaisesChannel_TraceHasTheLine()
    {
        var trace = PathOf("t.jsonl");
        // The hook sets this during the run, since the object exists only from then on; the
        // expected trace line is built from it afterwards.
        var id = 0;
        var (exit, _, _) = RunWith((rt, options) =>
        {
            GameBoot.Configure(rt, options);
            var guy = new SceneObject("Guy");
            // Keeps the object alive if a scene is loaded before frame 3; otherwise the raise
            // might never happen.
            guy.DontDestroyOnLoad();
            guy.AddComponent<Raiser>();
            id = guy.InstanceId;
        }, "--headless", "--seconds", "0.5", "--data-dir", DataDir, "--trace", trace);

        Assert.Equal(0, exit);
        // The analytics start-up events come first; this is the one channel raise.
        var line = Assert.Single(File.ReadAllLines(trace), l => l.Contains("\"channel\":", StringComparison.Ordinal));
        // Start and end are checked separately so that further digits of the time after 0.05 do
        // not matter.
        Assert.StartsWith("""{"frame":3,"t":0.05""", line);
        // With two dollar signs only double braces are filled in, so the single braces of the JSON
        // stay as they are.
        Assert.EndsWith($$""","channel":"HitEvents.LookAt","payload":["Guy#{{id}}",0.5]}""", line);
    }

    [Fact]
    public void Run_UnhandledException_LoggedWithStackTraceStateStillWritten()
    {
        var state = PathOf("s.json");
        // The hook throws during boot, before a frame has run, yet the state file still has to be
        // written at the end.
        var (exit, _, stderr) = RunWith((_, _) => throw new InvalidOperationException("boot went wrong"),
            "--headless", "--seconds", "1", "--data-dir", DataDir, "--state", state);

        Assert.Equal(1, exit);
        Assert.Contains("error: Unhandled exception: System.InvalidOperationException: boot went wrong", stderr);
        var log = File.ReadAllText(Path.Combine(DataDir, "log.txt"));
        Assert.Contains("ERROR Unhandled exception: System.InvalidOperationException: boot went wrong", log);
        // The stack trace has to reach the log for an unexpected exception.
        Assert.Contains("   at ", log);
        Assert.True(File.Exists(state));
    }

    [Fact]
    public void Run_WeaponFlag_UnlocksAndEquipsBeforeTheFirstFrame()
    {
        var state = PathOf("s.json");
        // The two expectations stand before the first wait, so they pass only if the flag has
        // already stored the unlocked and equipped weapon when the script begins.
        var script = WriteScript("check.txt", "expectpref weaponUnlockSpiderRope 1\nexpectpref weaponEquipped \"SpiderRope\"\nwait 2\n");

        var (exit, _, _) = Run("--headless", "--script", script, "--weapon", "SpiderRope", "--state", state, "--data-dir", DataDir);

        Assert.Equal(0, exit);
        var json = JsonDocument.Parse(File.ReadAllText(state)).RootElement;
        Assert.Equal("SpiderRope", json.GetProperty("weapon").GetString());
    }
}

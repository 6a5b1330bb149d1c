using System.Reflection;
using Knockabout.Desktop.Diagnostics;
using Knockabout.Desktop.Platform;
using Knockabout.Desktop.Showcase;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Storage;
using Knockabout.Game;
using Knockabout.Game.Boot;
using Knockabout.Game.Bot;
using Knockabout.Game.Content;
using Knockabout.Game.Weapons;

namespace Knockabout.Desktop.Hosting;

/// <summary>
/// One run of the game from a command line: flags, logs, the store, the runtime and the game's
/// start-up, the windowed or headless loop, then the state report. Everything a run opens is
/// closed before <see cref="Run"/> returns, so a process (or a test) may run it more than once.
/// </summary>
public static class GameHost
{
    public const int ExitOk = 0;

    /// <summary>The run failed: a script command could not be carried out, a file could not be written, an unhandled exception.</summary>
    public const int ExitFailure = 1;

    /// <summary>The command line or the script cannot be used; nothing ran.</summary>
    public const int ExitUsage = 2;

    /// <summary>The product version, without build metadata.</summary>
    public static string Version
    {
        get
        {
            var v = typeof(GameHost).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? typeof(GameHost).Assembly.GetName().Version?.ToString() ?? "0.0.0";
            var plus = v.IndexOf('+');
            return plus >= 0 ? v[..plus] : v;
        }
    }

    /// <summary>Runs the game as the command line says; returns the process exit code.</summary>
    /// <param name="boot">The game's start-up; <see cref="GameBoot.Configure"/> unless a test boots something else.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter? stdout = null, TextWriter? stderr = null, Action<Runtime, BootOptions>? boot = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        if (ParseOrAnswer(args, stdout, stderr, out var options) is { } answered)
            return answered;

        var console = new ConsoleLogSink(stdout, stderr);
        Log.AddSink(console);
        if (options.CheckLevels)
            return CheckLevels(options, console);
        FileLogSink? file = null;
        try
        {
            if (options.DataDir is { } dataDir && DataFolderCheck.Problem(Path.GetFullPath(dataDir)) is { } problem)
            {
                stderr.WriteLine($"knockabout: --data-dir '{dataDir}' {problem}");
                return ExitUsage;
            }
            if (!TryResolvePaths(options, out var paths))
                return ExitFailure;
            file = OpenLogFile(paths);
            return RunGame(options, args, paths, boot ?? GameBoot.Configure);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Unhandled exception");
            return ExitFailure;
        }
        finally
        {
            Log.RemoveSink(console);
            if (file is not null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
        }
    }

    /// <summary>
    /// Parses the flags; the exit code when the run ends here (a bad command line, --help,
    /// --version), null when the game is to run.
    /// </summary>
    private static int? ParseOrAnswer(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, out HostOptions options)
    {
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (HostOptionsException e)
        {
            stderr.WriteLine($"knockabout: {e.Message}");
            stderr.WriteLine("Run with --help to see the flags.");
            options = null!;
            return ExitUsage;
        }
        if (options.ShowHelp)
        {
            stdout.Write(HostOptions.HelpText);
            return ExitOk;
        }
        if (options.ShowVersion)
        {
            stdout.WriteLine($"{GameInfo.Title} {Version}");
            return ExitOk;
        }
        return null;
    }

    private static int CheckLevels(HostOptions options, ConsoleLogSink console)
    {
        try
        {
            return LevelCheck.Run(ContentFolder(options)) == 0 ? ExitOk : ExitFailure;
        }
        catch (Exception e)
        {
            // Content the check does not foresee fails the check; it never takes the process down.
            Log.Exception(e, "Unhandled exception in the content check");
            return ExitFailure;
        }
        finally
        {
            Log.RemoveSink(console);
        }
    }

    private static bool TryResolvePaths(HostOptions options, out DataPaths paths)
    {
        try
        {
            paths = DataPaths.Resolve(
                options.DataDir is { } d ? Path.GetFullPath(d) : null,
                Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                Environment.GetEnvironmentVariable("XDG_STATE_HOME"),
                Environment.GetEnvironmentVariable("HOME"));
            return true;
        }
        catch (ArgumentException e)
        {
            Log.Error(e.Message);
            paths = null!;
            return false;
        }
    }

    /// <summary>Opens the log file and logs to it; a folder that cannot take one leaves the console as the only log.</summary>
    private static FileLogSink? OpenLogFile(DataPaths paths)
    {
        try
        {
            var file = FileLogSink.Open(paths.StateFolder);
            Log.AddSink(file);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file in '{paths.StateFolder}' ({e.Message}); logging to the console only.");
            return null;
        }
    }

    private static int RunGame(HostOptions options, IReadOnlyList<string> args, DataPaths paths, Action<Runtime, BootOptions> boot)
    {
        Log.Info($"{GameInfo.Title} {Version} starting{(options.Headless ? " headless" : "")}; saves in '{paths.DataFolder}', log in '{paths.StateFolder}'.");
        if (!TryLoadScript(options, out var script) || !TryLoadRecording(options, out var recording, out var recordedWeapon))
            return ExitUsage;
        if (!TryOpenTrace(options, out var trace))
            return ExitFailure;
        // A replay plays in a scratch folder that holds the recorded saves; a recorded run without
        // a seed gets one drawn here, so that the recording can give it back.
        var gameData = recording is not null ? RecordingSetup.MakeReplayFolder(recording.Start) : paths.DataFolder;
        var seed = recording?.Start.Seed ?? options.Seed ?? (options.RecordPath is not null ? System.Random.Shared.Next() : null);
        var scene = recording is not null ? recording.Start.Scene : options.Scene;
        var weapon = recording is not null ? recordedWeapon : options.Weapon;
        var adFlags = recording is not null ? recording.Start.AdFlags : options.AdFlags;
        var quickStart = recording?.Start.QuickStart ?? options.QuickStart;
        var level = recording is not null
            ? (recording.Start.Level is { } recorded ? Enum.Parse<Game.Flow.LevelName>(recorded) : null)
            : options.Level;
        FrameRecorder? recorder = null;
        ReplayPlayer? replay = null;
        try
        {
            if (recording is not null)
            {
                RecordingSetup.WarnOnChanges(recording.Start, ContentFolder(options));
                replay = new ReplayPlayer(recording);
                Log.Info($"Replaying {options.ReplayPath}: {recording.Frames.Count} frames, seed {seed}.");
            }
            if (options.RecordPath is not null && !TryOpenRecorder(options, args, seed!.Value, paths, script, out recorder))
                return ExitFailure;
            // Disposed last, on every way out (a throw too): it waits until every value set is on disk.
            using var store = new FileKeyValueStore(gameData);
            using var runtime = new Runtime(store, seed) { Trace = trace };
            var autoPlayer = ConfigureRuntime(runtime, options, script);
            // A scene loads while the player waits for it anyway: the heap is compacted there, so what
            // the boot and the scene built sits in the oldest generation and no young collection in
            // play (a level load) has to copy it.
            runtime.Scenes.SceneLoaded += _ => GC.Collect();
            // The same for the young generations where the game asks (after a level load).
            runtime.CollectsOnRequest = true;
            IFrameHook? hook = (IFrameHook?)replay ?? recorder;
            var exit = ExitOk;
            try
            {
                if (scene == ShowcaseScene.Name)
                    ShowcaseScene.Build(runtime);
                else if (DesignerScenes.Find(scene) is { } buildScene)
                    buildScene(runtime);
                else if (scene == SlingShotScene.Name)
                    SlingShotScene.Build(runtime);
                else if (scene == PosesScene.SceneName)
                    PosesScene.Build(runtime);
                else
                    boot(runtime, new BootOptions { Headless = options.Headless, DataFolder = gameData, Weapon = weapon, ContentFolder = ContentFolder(options), StartedAt = DateTimeOffset.Now, WatchRemoteConfig = recording is null && options.RecordPath is null, AdNetwork = DesktopAdNetwork.Create(runtime, gameData, adFlags), QuickStart = quickStart, Level = level, WatchLevelFiles = !options.Headless && recording is null && options.RecordPath is null });
                if (options.Headless)
                    HeadlessRunner.Run(runtime, script, options.Seconds, hook);
                else if (!DesktopHost.Run(runtime, script, options.Seconds, paths.DataFolder, options.ScreenshotPath, options.DebugColliders, autoPlayer, hook))
                    exit = ExitFailure;
            }
            finally
            {
                // Also after a crash: the state at that moment is what a tool wants to see.
                if (options.StatePath is { } statePath && !WriteState(statePath, runtime))
                    exit = ExitFailure;
            }
            if (!ReportOutcome(options, script, autoPlayer, trace, replay, recording, recorder))
                exit = ExitFailure;
            Log.Info($"Stopped after {runtime.Clock.FrameCount} frames ({runtime.Clock.UnscaledTime:0.###} s real, {runtime.Clock.Time:0.###} s game time).");
            return exit;
        }
        finally
        {
            trace?.Dispose();
            recorder?.Dispose();
            if (recording is not null)
                RecordingSetup.DeleteFolder(gameData);
        }
    }

    /// <summary>Loads the --script file, if any; false (its faults logged) when it cannot be played.</summary>
    private static bool TryLoadScript(HostOptions options, out ScriptPlayer? script)
    {
        script = null;
        if (options.ScriptPath is not { } scriptPath)
            return true;
        try
        {
            script = new ScriptPlayer(Script.Load(scriptPath));
            return true;
        }
        catch (ScriptException e)
        {
            foreach (var error in e.Errors)
                Log.Error(error.ToString());
            return false;
        }
    }

    /// <summary>Loads the --replay file, if any, and the weapon it was recorded with; false (logged) when it cannot be replayed.</summary>
    private static bool TryLoadRecording(HostOptions options, out Recording? recording, out WeaponType? recordedWeapon)
    {
        recording = null;
        recordedWeapon = null;
        if (options.ReplayPath is not { } replayPath)
            return true;
        try
        {
            recording = Recording.Load(replayPath);
            recordedWeapon = RecordingSetup.Check(recording.Start, replayPath);
            return true;
        }
        catch (RecordingException e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    private static bool TryOpenTrace(HostOptions options, out TraceWriter? trace)
    {
        trace = null;
        if (options.TracePath is not { } tracePath)
            return true;
        try
        {
            trace = TraceWriter.Open(tracePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the trace file '{tracePath}': {e.Message}");
            return false;
        }
    }

    /// <summary>Opens the --record file; the script's preference changes go into the recording too.</summary>
    private static bool TryOpenRecorder(HostOptions options, IReadOnlyList<string> args, int seed, DataPaths paths, ScriptPlayer? script, out FrameRecorder? recorder)
    {
        var recordPath = options.RecordPath!;
        try
        {
            recorder = FrameRecorder.Open(recordPath, RecordingSetup.Describe(options, args, seed, paths.DataFolder, ContentFolder(options)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the recording file '{recordPath}': {e.Message}");
            recorder = null;
            return false;
        }
        Log.Info($"Recording to {recordPath} (seed {seed}).");
        if (script is not null)
            script.PrefSet += recorder.PrefSet;
        return true;
    }

    /// <summary>Physics threads and the pointer source as the flags say; returns the auto player when --autoplay drives the pointer.</summary>
    private static AutoPlayer? ConfigureRuntime(Runtime runtime, HostOptions options, ScriptPlayer? script)
    {
        var threads = options.Threads ?? 1;
        if (threads > 1)
        {
            PhysicsSystem.WorkerThreads = threads;
            runtime.GetSystem<PhysicsSystem>().MultiThreaded = true;
        }
        if (script is not null)
            runtime.Input.Source = script.Pointer;
        var autoPlayer = options.AutoPlay ? new AutoPlayer(runtime, options.Seed ?? 0) : null;
        if (autoPlayer is not null)
            runtime.Input.Source = autoPlayer;
        runtime.Scenes.SceneLoaded += loaded => Log.Info($"Scene {loaded.Name} loaded.");
        return autoPlayer;
    }

    /// <summary>Logs how the run went after its loop ended; false when any part of it failed (the script, the trace, the replay, the recording).</summary>
    private static bool ReportOutcome(HostOptions options, ScriptPlayer? script, AutoPlayer? autoPlayer, TraceWriter? trace, ReplayPlayer? replay, Recording? recording, FrameRecorder? recorder)
    {
        var ok = true;
        if (script?.Failure is { } failure)
        {
            Log.Error(failure.ToString());
            ok = false;
        }
        if (autoPlayer is not null)
            Log.Info($"Autoplay: {autoPlayer.Gestures} throws, {autoPlayer.PropTaps} prop taps, {autoPlayer.PanelTaps} panel taps.");
        if (trace is { WriteFailed: true })
            ok = false;
        if (replay is not null && !ReportReplay(replay, recording!))
            ok = false;
        if (recorder is not null)
        {
            recorder.Dispose();
            if (recorder.Failed)
                ok = false;
            else
                Log.Info($"Recorded {recorder.Frames} frames to {options.RecordPath}.");
        }
        return ok;
    }

    /// <summary>Logs how the replay went; false when it departed from its recording.</summary>
    private static bool ReportReplay(ReplayPlayer replay, Recording recording)
    {
        if (replay.DepartedAt is { } at)
        {
            Log.Error($"Replay departed from its recording at frame {at.Frame} (recorded frame {at.Index}).");
            return false;
        }
        if (replay.IsFinished)
            Log.Info($"Replay matched its recording over all {recording.Frames.Count} frames.");
        else
            Log.Info($"Replay stopped after {replay.FramesPlayed} of {recording.Frames.Count} frames; it matched its recording so far.");
        return true;
    }

    private static string ContentFolder(HostOptions options)
        => options.ContentDir is { } dir ? Path.GetFullPath(dir) : LevelCatalogue.DefaultContentFolder;

    private static bool WriteState(string path, Runtime runtime)
    {
        try
        {
            StateWriter.Write(path, runtime);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the state file '{path}': {e.Message}");
            return false;
        }
    }
}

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
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (HostOptionsException e)
        {
            stderr.WriteLine($"knockabout: {e.Message}");
            stderr.WriteLine("Run with --help to see the flags.");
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

        var console = new ConsoleLogSink(stdout, stderr);
        Log.AddSink(console);
        if (options.CheckLevels)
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
        FileLogSink? file = null;
        try
        {
            if (options.DataDir is { } dataDir && DataFolderCheck.Problem(Path.GetFullPath(dataDir)) is { } problem)
            {
                stderr.WriteLine($"knockabout: --data-dir '{dataDir}' {problem}");
                return ExitUsage;
            }
            DataPaths paths;
            try
            {
                paths = DataPaths.Resolve(
                    options.DataDir is { } d ? Path.GetFullPath(d) : null,
                    Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                    Environment.GetEnvironmentVariable("XDG_STATE_HOME"),
                    Environment.GetEnvironmentVariable("HOME"));
            }
            catch (ArgumentException e)
            {
                Log.Error(e.Message);
                return ExitFailure;
            }
            try
            {
                file = FileLogSink.Open(paths.StateFolder);
                Log.AddSink(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"No log file in '{paths.StateFolder}' ({e.Message}); logging to the console only.");
            }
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

    private static int RunGame(HostOptions options, IReadOnlyList<string> args, DataPaths paths, Action<Runtime, BootOptions> boot)
    {
        Log.Info($"{GameInfo.Title} {Version} starting{(options.Headless ? " headless" : "")}; saves in '{paths.DataFolder}', log in '{paths.StateFolder}'.");
        ScriptPlayer? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            try
            {
                script = new ScriptPlayer(Script.Load(scriptPath));
            }
            catch (ScriptException e)
            {
                foreach (var error in e.Errors)
                    Log.Error(error.ToString());
                return ExitUsage;
            }
        }
        Recording? recording = null;
        WeaponType? recordedWeapon = null;
        if (options.ReplayPath is { } replayPath)
        {
            try
            {
                recording = Recording.Load(replayPath);
                recordedWeapon = RecordingSetup.Check(recording.Start, replayPath);
            }
            catch (RecordingException e)
            {
                Log.Error(e.Message);
                return ExitUsage;
            }
        }
        TraceWriter? trace = null;
        if (options.TracePath is { } tracePath)
        {
            try
            {
                trace = TraceWriter.Open(tracePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot write the trace file '{tracePath}': {e.Message}");
                return ExitFailure;
            }
        }
        // A replay plays in a scratch folder that holds the recorded saves; a recorded run without
        // a seed gets one drawn here, so that the recording can give it back.
        var gameData = recording is not null ? RecordingSetup.MakeReplayFolder(recording.Start) : paths.DataFolder;
        var seed = recording?.Start.Seed ?? options.Seed ?? (options.RecordPath is not null ? System.Random.Shared.Next() : null);
        var scene = recording is not null ? recording.Start.Scene : options.Scene;
        var weapon = recording is not null ? recordedWeapon : options.Weapon;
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
            if (options.RecordPath is { } recordPath)
            {
                try
                {
                    recorder = FrameRecorder.Open(recordPath, RecordingSetup.Describe(options, args, seed!.Value, paths.DataFolder, ContentFolder(options)));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Cannot write the recording file '{recordPath}': {e.Message}");
                    return ExitFailure;
                }
                Log.Info($"Recording to {recordPath} (seed {seed}).");
                if (script is not null)
                    script.PrefSet += recorder.PrefSet;
            }
            var store = new FileKeyValueStore(gameData);
            using var runtime = new Runtime(store, seed) { Trace = trace };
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
            IFrameHook? hook = (IFrameHook?)replay ?? recorder;
            var exit = ExitOk;
            try
            {
                if (scene == ShowcaseScene.Name)
                    ShowcaseScene.Build(runtime);
                else
                    boot(runtime, new BootOptions { Headless = options.Headless, DataFolder = gameData, Weapon = weapon, ContentFolder = ContentFolder(options), AdNetwork = DesktopAdNetwork.Create(runtime, gameData) });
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
            if (script?.Failure is { } failure)
            {
                Log.Error(failure.ToString());
                exit = ExitFailure;
            }
            if (autoPlayer is not null)
                Log.Info($"Autoplay: {autoPlayer.Gestures} throws, {autoPlayer.PropTaps} prop taps, {autoPlayer.PanelTaps} panel taps.");
            if (trace is { WriteFailed: true })
                exit = ExitFailure;
            if (replay is not null && !ReportReplay(replay, recording!))
                exit = ExitFailure;
            if (recorder is not null)
            {
                recorder.Dispose();
                if (recorder.Failed)
                    exit = ExitFailure;
                else
                    Log.Info($"Recorded {recorder.Frames} frames to {options.RecordPath}.");
            }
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

using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Storage;
using Knockabout.Game.Content;
using Knockabout.Game.Events;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;

namespace Knockabout.Bench;

/// <summary>
/// What a level load costs the frame it happens in: for each shipped level, the gameplay scene
/// swaps the level on screen for a fresh copy (<c>GameManager.ReloadLevel</c>, as a retry or the
/// next level does under the banner's fade), then runs frames until a spawned level has placed its
/// characters. Prints the median and worst milliseconds of the load call, of the frame after it,
/// the frames until every stage holds its characters, and the managed bytes the load allocates;
/// then the most a load allocated, the worst load call and frame after it together, the garbage
/// collections of each generation over the measured loads (with their frames) and the longest
/// time those collections paused a load; last, the whole frames of loads played through the
/// level-complete banner as in the game (see <see cref="MeasureInFrame"/>). The heap is compacted
/// once the gameplay scene is built, as the game's host does after every scene load, and the
/// runtime collects where the game asks, as the host's does.
/// Arguments: <c>[loads=N]</c> (default 30), <c>[level=NAME]</c> (one level only; default all).
/// </summary>
public static class LevelLoadBenchmark
{
    public static int Run(string[] args)
    {
        var loads = 30;
        string? only = null;
        foreach (var arg in args)
        {
            if (arg.StartsWith("level=", StringComparison.Ordinal))
            {
                only = arg["level=".Length..];
                continue;
            }
            if (!arg.StartsWith("loads=", StringComparison.Ordinal) || !int.TryParse(arg["loads=".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out loads) || loads == 0)
            {
                Console.Error.WriteLine($"levelload: bad argument '{arg}' (loads=N, level=NAME)");
                return 2;
            }
        }
        var catalogue = LevelCatalogue.Load(LevelCatalogue.DefaultContentFolder);
        var measured = 0;
        foreach (var level in catalogue.Levels)
        {
            if (!Enum.TryParse<LevelName>(level.Name, out var name) || (only is not null && level.Name != only))
                continue;
            Measure(name, loads);
            measured++;
        }
        if (only is not null && measured == 0)
        {
            Console.Error.WriteLine($"levelload: no shipped level named '{only}'");
            return 2;
        }
        return 0;
    }

    private static void Measure(LevelName name, int loads)
    {
        // Collections where the game asks for them, as in the game's host.
        using var runtime = new Runtime(new MemoryKeyValueStore(), seed: 1) { CollectsOnRequest = true };
        runtime.MakeCurrent();
        // Errors of the content are the check's business; the numbers are the load's.
        using var quiet = Log.Capture();
        GameContent.RegisterAll(runtime, LevelCatalogue.DefaultContentFolder);
        var scene = GameplayScene.Build(new LevelsData([name]));
        runtime.Tick(1 / 60f);
        // No chapter screen in the way: the load is what is measured.
        foreach (var panel in runtime.FindAll<UI_ChapterSelection>())
            panel.SceneObject.Destroy();
        runtime.Tick(1 / 60f);
        // The game's host compacts the heap once a scene has loaded (the gameplay scene here).
        GC.Collect();

        var loadMs = new List<double>();
        var nextFrameMs = new List<double>();
        var spawnFrames = new List<int>();
        var bytes = new List<long>();
        var frameMs = new List<double>();
        var collections = new int[3];
        var pauseMax = 0.0;
        for (var i = 0; i < loads + 5; i++)
        {
            var pauseBefore = GC.GetTotalPauseDuration();
            var gcBefore = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            scene.GameManager.ReloadLevel();
            var load = watch.Elapsed.TotalMilliseconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            watch.Restart();
            runtime.Tick(1 / 60f);
            var next = watch.Elapsed.TotalMilliseconds;
            if (i >= 5)
            {
                for (var g = 0; g < 3; g++)
                    collections[g] += GC.CollectionCount(g) - gcBefore[g];
                pauseMax = Math.Max(pauseMax, (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds);
            }
            var frames = 1;
            while (scene.GameManager.currentLvl is { IsSpawned: false } && frames < 600)
            {
                runtime.Tick(1 / 60f);
                frames++;
            }
            // The first loads warm the JIT and the mesh caches.
            if (i < 5)
                continue;
            loadMs.Add(load);
            nextFrameMs.Add(next);
            frameMs.Add(load + next);
            spawnFrames.Add(frames);
            bytes.Add(allocated);
        }
        loadMs.Sort();
        nextFrameMs.Sort();
        var characters = scene.GameManager.currentLvl?.stages.Sum(s => s.characterStates.Count) ?? 0;
        var inFrame = MeasureInFrame(runtime, scene, loads);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench levelload level={name} characters={characters} loads={loads} load_ms={loadMs[loadMs.Count / 2]:0.###} load_max_ms={loadMs[^1]:0.###} next_frame_ms={nextFrameMs[nextFrameMs.Count / 2]:0.###} spawn_frames={spawnFrames.Max()} alloc_kb={bytes.Average() / 1024:0.#} alloc_max_kb={bytes.Max() / 1024.0:0.#} load_frame_max_ms={frameMs.Max():0.###} gc_gen0={collections[0]} gc_gen1={collections[1]} gc_gen2={collections[2]} gc_pause_max_ms={pauseMax:0.###} {inFrame}"));
    }

    /// <summary>
    /// The frames the game has around a load: the level completes, the HUD's banner comes in, and
    /// the next level loads from the banner's fade (a tween's callback, in the frame's tween
    /// phase); the old level goes at the end of that frame and the new one takes its first step in
    /// the next. Whole frames are timed: the one the load happens in and the one after it, with the
    /// collections in those two frames and the longest pause they made, and the methods this thread
    /// compiled in them and the longest it spent compiling in one pair. The banner plays to its
    /// end (and a spawned level places its characters) before the next level completes.
    /// </summary>
    private static string MeasureInFrame(Runtime runtime, GameplayScene scene, int loads)
    {
        // A player past the first levels: no drag tutorial on the way.
        if (UserPrefs.LevelsPlayed < 2)
            UserPrefs.LevelsPlayed = 2;
        var hud = runtime.FindFirst<UI_HudMain>();
        var inFrameMs = new List<double>();
        var afterFrameMs = new List<double>();
        var collections = 0;
        var pauseMax = 0.0;
        var jitMethods = 0L;
        var jitMax = 0.0;
        var watch = new Stopwatch();
        for (var i = 0; i < loads + 5; i++)
        {
            var old = scene.GameManager.loadedLevel;
            EventManager.OnLevelComplete.Raise();
            if (scene.GameManager.loadedLevel != old)
                throw new InvalidOperationException("levelload: the level loaded outside a frame (no banner to play)");
            var frame = 0.0;
            var pauseBefore = TimeSpan.Zero;
            var gcBefore = 0;
            var jitMethodsBefore = 0L;
            var jitBefore = TimeSpan.Zero;
            for (var frames = 0; scene.GameManager.loadedLevel == old && frames < 600; frames++)
            {
                pauseBefore = GC.GetTotalPauseDuration();
                gcBefore = GC.CollectionCount(0);
                // This thread's compilations only: those stop the frame; the runtime's background
                // recompilation of hot methods does not.
                jitMethodsBefore = JitInfo.GetCompiledMethodCount(currentThread: true);
                jitBefore = JitInfo.GetCompilationTime(currentThread: true);
                watch.Restart();
                runtime.Tick(1 / 60f);
                frame = watch.Elapsed.TotalMilliseconds;
            }
            if (scene.GameManager.loadedLevel == old)
                throw new InvalidOperationException("levelload: the banner never loaded the next level");
            watch.Restart();
            runtime.Tick(1 / 60f);
            var after = watch.Elapsed.TotalMilliseconds;
            if (i >= 5)
            {
                // Collections of every generation count in gen0's, as each is one.
                collections += GC.CollectionCount(0) - gcBefore;
                pauseMax = Math.Max(pauseMax, (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds);
                jitMethods += JitInfo.GetCompiledMethodCount(currentThread: true) - jitMethodsBefore;
                jitMax = Math.Max(jitMax, (JitInfo.GetCompilationTime(currentThread: true) - jitBefore).TotalMilliseconds);
                inFrameMs.Add(frame);
                afterFrameMs.Add(after);
            }
            for (var frames = 0; frames < 600 && (hud?.BannerSequence is { IsActive: true } || scene.GameManager.currentLvl is { IsSpawned: false }); frames++)
                runtime.Tick(1 / 60f);
        }
        inFrameMs.Sort();
        afterFrameMs.Sort();
        return string.Create(CultureInfo.InvariantCulture,
            $"in_frame_ms={inFrameMs[inFrameMs.Count / 2]:0.###} in_frame_max_ms={inFrameMs[^1]:0.###} after_frame_ms={afterFrameMs[afterFrameMs.Count / 2]:0.###} after_frame_max_ms={afterFrameMs[^1]:0.###} frame_gc={collections} frame_gc_pause_max_ms={pauseMax:0.###} frame_jit_methods={jitMethods} frame_jit_max_ms={jitMax:0.###}");
    }
}

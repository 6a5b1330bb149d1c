using System.Diagnostics;
using System.Globalization;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Storage;
using Knockabout.Game.Content;
using Knockabout.Game.Flow;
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
/// time those collections paused a load. The heap is compacted once the gameplay scene is built,
/// as the game's host does after every scene load.
/// Arguments: <c>[loads=N]</c> (default 30).
/// </summary>
public static class LevelLoadBenchmark
{
    public static int Run(string[] args)
    {
        var loads = 30;
        foreach (var arg in args)
        {
            if (!arg.StartsWith("loads=", StringComparison.Ordinal) || !int.TryParse(arg["loads=".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out loads) || loads == 0)
            {
                Console.Error.WriteLine($"levelload: bad argument '{arg}' (loads=N)");
                return 2;
            }
        }
        var catalogue = LevelCatalogue.Load(LevelCatalogue.DefaultContentFolder);
        foreach (var level in catalogue.Levels)
        {
            if (!Enum.TryParse<LevelName>(level.Name, out var name))
                continue;
            Measure(name, loads);
        }
        return 0;
    }

    private static void Measure(LevelName name, int loads)
    {
        using var runtime = new Runtime(new MemoryKeyValueStore(), seed: 1);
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
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench levelload level={name} characters={characters} loads={loads} load_ms={loadMs[loadMs.Count / 2]:0.###} load_max_ms={loadMs[^1]:0.###} next_frame_ms={nextFrameMs[nextFrameMs.Count / 2]:0.###} spawn_frames={spawnFrames.Max()} alloc_kb={bytes.Average() / 1024:0.#} alloc_max_kb={bytes.Max() / 1024.0:0.#} load_frame_max_ms={frameMs.Max():0.###} gc_gen0={collections[0]} gc_gen1={collections[1]} gc_gen2={collections[2]} gc_pause_max_ms={pauseMax:0.###}"));
    }
}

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
/// What opening a panel costs: for each panel the game builds, the gameplay scene spawns it from
/// its template (<c>UIManager.LoadPannel</c>), runs the frame after it (its first frame, tweens
/// included) and closes it. Prints the median and worst milliseconds of the spawn, the median of
/// the frame after it, the UI objects the panel is made of, and the managed bytes the spawn
/// allocates. Arguments: <c>[opens=N]</c> (default 50).
/// </summary>
public static class PanelBenchmark
{
    private static readonly UiPannels[] s_panels = [UiPannels.UI_SettingsPanel, UiPannels.UI_ChapterSelection, UiPannels.UI_LevelFail, UiPannels.UI_IdlePanel, UiPannels.UI_CashPanel];

    public static int Run(string[] args)
    {
        var opens = 50;
        foreach (var arg in args)
        {
            if (!arg.StartsWith("opens=", StringComparison.Ordinal) || !int.TryParse(arg["opens=".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out opens) || opens == 0)
            {
                Console.Error.WriteLine($"panels: bad argument '{arg}' (opens=N)");
                return 2;
            }
        }
        using var runtime = new Runtime(new MemoryKeyValueStore(), seed: 1);
        runtime.MakeCurrent();
        using var quiet = Log.Capture();
        var catalogue = GameContent.RegisterAll(runtime, LevelCatalogue.DefaultContentFolder);
        var scene = GameplayScene.Build(catalogue.Sequence);
        runtime.Tick(1 / 60f);
        // The chapter screen the game opens first goes, so each case starts on a plain level.
        foreach (var panel in runtime.FindAll<UI_ChapterSelection>())
            panel.Close();
        for (var i = 0; i < 30; i++)
            runtime.Tick(1 / 60f);

        foreach (var panel in s_panels)
            Measure(runtime, scene, panel, opens);
        return 0;
    }

    private static void Measure(Runtime runtime, GameplayScene scene, UiPannels panel, int opens)
    {
        var spawnMs = new List<double>();
        var frameMs = new List<double>();
        var bytes = new List<long>();
        var objects = 0;
        for (var i = 0; i < opens + 5; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            var opened = scene.UI.LoadPannel(panel)!;
            var spawn = watch.Elapsed.TotalMilliseconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            watch.Restart();
            runtime.Tick(1 / 60f);
            var frame = watch.Elapsed.TotalMilliseconds;
            objects = Count(opened.Transform);
            // Closed without its own close path, so no level reload is measured with it.
            opened.SetActive(false);
            opened.Destroy();
            for (var f = 0; f < 20; f++)
                runtime.Tick(1 / 60f);
            if (i < 5)
                continue;
            spawnMs.Add(spawn);
            frameMs.Add(frame);
            bytes.Add(allocated);
        }
        spawnMs.Sort();
        frameMs.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench panels panel={panel} objects={objects} opens={opens} spawn_ms={spawnMs[spawnMs.Count / 2]:0.###} spawn_max_ms={spawnMs[^1]:0.###} first_frame_ms={frameMs[frameMs.Count / 2]:0.###} alloc_kb={bytes.Average() / 1024:0.#}"));
    }

    private static int Count(Transform t)
    {
        var n = 1;
        foreach (var child in t.Children)
            n += Count(child);
        return n;
    }
}

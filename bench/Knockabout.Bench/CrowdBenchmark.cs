using System.Collections.Immutable;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Storage;
using Knockabout.Game.Boot;
using Knockabout.Game.Bot;
using Knockabout.Game.Characters;
using Knockabout.Game.Content;
using Knockabout.Game.Flow;
using Knockabout.Game.Weapons;

namespace Knockabout.Bench;

/// <summary>
/// What a crowd costs the frame: the game boots headless as in <c>autoplay</c>, but its first level
/// is the shipped first level's scenery with one stage of N characters standing in a grid in front
/// of the rig, and the bot plays it. Once the level is on screen, <c>seconds</c> of play are timed:
/// the median and 95th percentile of <c>Runtime.Tick</c>, and how many of the N are still alive at
/// the end. The crowd is built in code, past the content's limits, so the limits can be measured.
/// Arguments: <c>[characters=N,N,…] [seconds=S] [seed=N]</c>.
/// </summary>
public static class CrowdBenchmark
{
    private const float FrameSeconds = 1f / 60f;

    public static int Run(string[] args)
    {
        int[] counts = [6, 12, 24, 48, 96, 192];
        var seconds = 30;
        var seed = 1;
        foreach (var arg in args)
        {
            var eq = arg.IndexOf('=');
            var key = eq < 0 ? arg : arg[..eq];
            var value = eq < 0 ? "" : arg[(eq + 1)..];
            if (key == "characters" && TryCounts(value, out var c))
                counts = c;
            else if (key == "seconds" && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s > 0)
                seconds = s;
            else if (key == "seed" && int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                seed = n;
            else
            {
                Console.Error.WriteLine($"crowd: bad argument '{arg}' (characters=N,N,… seconds=S seed=N)");
                return 2;
            }
        }
        foreach (var n in counts)
            Measure(n, seconds, seed);
        return 0;
    }

    private static bool TryCounts(string text, out int[] counts)
    {
        var parts = text.Split(',');
        counts = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out counts[i]) || counts[i] == 0)
                return false;
        }
        return parts.Length > 0;
    }

    private static void Measure(int characters, int seconds, int seed)
    {
        using var runtime = new Runtime(new MemoryKeyValueStore(), seed);
        using var quiet = Log.Capture();
        GameBoot.Configure(runtime, new BootOptions { Headless = true, Weapon = WeaponType.CandyRope, QuickStart = true });
        var catalogue = LevelCatalogue.Load(LevelCatalogue.DefaultContentFolder);
        var first = catalogue.Sequence!.levels[0].ToString();
        var scenery = catalogue.Levels.Single(l => l.Name == first);
        // The gameplay scene spawns its level later, by name: the crowd takes the first level's place.
        LevelBuilder.Register(runtime.Templates, Crowd(scenery, characters));
        var bot = new AutoPlayer(runtime, seed);
        runtime.Input.Source = bot;

        var frame = 0;
        while (GameManager.Instance?.currentLvl is null && frame++ < 60 * 60)
            runtime.Tick(FrameSeconds);
        var level = GameManager.Instance?.currentLvl;
        if (level is null)
        {
            Console.Error.WriteLine("crowd: the level never loaded");
            return;
        }
        // The crowd standing (the pointer still), then played by the bot.
        runtime.Input.Source = new Still();
        for (var i = 0; i < 60; i++)
            runtime.Tick(FrameSeconds);
        var stand = Time(runtime, 5);
        runtime.Input.Source = bot;
        var play = Time(runtime, seconds);
        var alive = GameManager.Instance?.currentLvl == level
            ? level.stages.Sum(s => s.characterStates.Count(c => c.currentState != CharacterState.Dead))
            : 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench crowd characters={characters} stand_ms={Samples.Median(stand):0.000} stand_p95_ms={Samples.Percentile(stand, 0.95):0.000} seconds={seconds} throws={bot.Gestures} alive={alive} play_ms={Samples.Median(play):0.000} play_p95_ms={Samples.Percentile(play, 0.95):0.000} play_max_ms={play.Max():0.000}"));
    }

    private static double[] Time(Runtime runtime, int seconds)
    {
        var times = new double[(int)(seconds / FrameSeconds)];
        var sw = new Stopwatch();
        for (var i = 0; i < times.Length; i++)
        {
            sw.Restart();
            runtime.Tick(FrameSeconds);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    private sealed class Still : IPointerSource
    {
        public PointerSample Sample() => default;
    }

    /// <summary>The scenery and path of <paramref name="scenery"/> with one stage of <paramref name="count"/> men in rows of eight, 0.8 m apart, from 5 m in front of the start.</summary>
    private static LevelFile Crowd(LevelFile scenery, int count)
    {
        var start = scenery.Path[0].Position;
        var men = Enumerable.Range(0, count).Select(i => new CharacterRecord(
            $"Man{i}",
            "Man",
            new Vector3(start.X + ((i % 8) - 3.5f) * 0.8f, 0.15f, start.Z + 5f + (i / 8) * 0.8f),
            new Vector3(0, 180, 0),
            Vector3.One,
            null,
            null,
            null,
            [])).ToImmutableArray();
        PathPointRecord[] path =
        [
            scenery.Path[0] with { Action = PathActions.Stop, Stage = 0 },
            // The rig looks along its first leg: straight at the crowd.
            scenery.Path[^1] with { Position = start + new Vector3(0, 0, 10) },
        ];
        return scenery with { IsInstantiatedLevel = false, Path = [.. path], Stages = [new StageRecord(men)] };
    }
}

using System.Diagnostics;
using System.Globalization;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Storage;
using Knockabout.Game.Boot;
using Knockabout.Game.Bot;
using Knockabout.Game.Weapons;

namespace Knockabout.Bench;

/// <summary>
/// The game played headless by the <c>--autoplay</c> bot with one weapon, from a fresh save, for a
/// span of simulated time: how many levels it completes, the deaths and throws, and what a frame
/// of real play costs (median and 95th percentile of <c>Runtime.Tick</c>). Arguments:
/// <c>[weapon=NAME] [seconds=S] [seed=N] [content=DIR] [solver=deterministic|regular]</c>; without a
/// weapon the three grabbing hands run in turn; <c>content</c> plays another content folder (as
/// <c>--content</c> does); <c>solver=regular</c> steps the physics with Jitter2's faster solver in
/// place of the deterministic one the game uses (its runs then vary from process to process).
/// </summary>
public static class AutoplayBenchmark
{
    private const float FrameSeconds = 1f / 60f;

    private static readonly WeaponType[] s_weapons = [WeaponType.CandyRope, WeaponType.SpiderRope, WeaponType.ElectricGun];

    public static int Run(string[] args)
    {
        WeaponType? weapon = null;
        var seconds = 600;
        var seed = 1;
        string? content = null;
        var deterministic = true;
        foreach (var arg in args)
        {
            var eq = arg.IndexOf('=');
            var key = eq < 0 ? arg : arg[..eq];
            var value = eq < 0 ? "" : arg[(eq + 1)..];
            if (key == "weapon" && Enum.TryParse<WeaponType>(value, out var w) && Enum.IsDefined(w) && !int.TryParse(value, out _))
                weapon = w;
            else if (key == "seconds" && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s > 0)
                seconds = s;
            else if (key == "content" && value.Length > 0)
                content = value;
            else if (key == "seed" && int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                seed = n;
            else if (key == "solver" && value is "deterministic" or "regular")
                deterministic = value == "deterministic";
            else
            {
                Console.Error.WriteLine($"autoplay: bad argument '{arg}' (weapon=NAME seconds=S seed=N content=DIR solver=deterministic|regular)");
                return 2;
            }
        }
        foreach (var w in weapon is { } one ? [one] : s_weapons)
            Measure(w, seconds, seed, content, deterministic);
        return 0;
    }

    private static void Measure(WeaponType weapon, int seconds, int seed, string? content, bool deterministic)
    {
        var counts = new Counter();
        using var runtime = new Runtime(new MemoryKeyValueStore(), seed) { Trace = counts };
        {
            GameBoot.Configure(runtime, new BootOptions { Headless = true, Weapon = weapon, ContentFolder = content, QuickStart = true });
            runtime.GetSystem<PhysicsSystem>().Deterministic = deterministic;
            var bot = new AutoPlayer(runtime, seed);
            runtime.Input.Source = bot;
            var frames = (int)(seconds / FrameSeconds);
            var times = new double[frames];
            var sw = new Stopwatch();
            for (var i = 0; i < frames; i++)
            {
                sw.Restart();
                runtime.Tick(FrameSeconds);
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            // The first seconds hold the start-up and the JIT's first passes: leave them out of the frame cost.
            var steady = times.Skip(Math.Min(frames / 10, 600)).Order().ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench autoplay weapon={weapon} seconds={seconds} levels={counts.Levels} stages={counts.Stages} deaths={counts.Deaths} fails={counts.Fails} throws={bot.Gestures} prop_taps={bot.PropTaps} panel_taps={bot.PanelTaps} frame_ms={Percentile(steady, 0.5):0.000} frame_p95_ms={Percentile(steady, 0.95):0.000} solver={(deterministic ? "deterministic" : "regular")}"));
        }
    }

    private static double Percentile(double[] sorted, double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    private sealed class Counter : ITraceSink
    {
        public int Levels, Stages, Deaths, Fails;

        public void Channel(int frame, float gameTime, string channel, IReadOnlyList<object?> payload)
        {
            switch (channel)
            {
                case "OnLevelComplete": Levels++; break;
                case "Movement.MoveToNextStage": Stages++; break;
                case "HitEvents.CharacterDeath": Deaths++; break;
                case "HitEvents.OnPlayerHit": Fails++; break;
            }
        }

        public void Analytics(int frame, float gameTime, string kind, string id, IReadOnlyDictionary<string, object?>? fields)
        {
        }
    }
}

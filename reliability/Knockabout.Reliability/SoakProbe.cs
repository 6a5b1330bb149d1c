using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;
using Knockabout.Game.Bot;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;

namespace Knockabout.Reliability;

/// <summary>
/// The bot as the pointer, with a look at the runtime on the first frame after every level load
/// (the old level is gone by then): what it holds and the managed heap after a full collection.
/// Ends the run once <c>levels</c> levels are completed.
/// </summary>
public sealed class SoakProbe(Runtime runtime, int seed, int levels, Heartbeat heartbeat) : IPointerSource
{
    /// <summary>One look after a load.</summary>
    public sealed record Load(int Number, long Frame, int LevelsPlayed, string Template, SceneCounts Counts, long HeapBytes, long WorkingSetBytes);

    private readonly AutoPlayer _bot = new(runtime, seed);
    private Level? _level;

    public List<Load> Loads { get; } = new();

    public AutoPlayer Bot => _bot;

    public PointerSample Sample()
    {
        heartbeat.Beat(runtime.Clock.FrameCount);
        if (GameManager.Instance?.currentLvl is { } level && !ReferenceEquals(level, _level))
        {
            _level = level;
            var played = UserPrefs.LevelsPlayed;
            var counts = SceneCounts.Of(runtime);
            var heap = GC.GetTotalMemory(forceFullCollection: true);
            Loads.Add(new Load(Loads.Count + 1, runtime.Clock.FrameCount, played, level.SceneObject.Name, counts, heap, Environment.WorkingSet));
            if (played >= levels)
                throw new RunStopped($"soak done: {played} levels played");
        }
        return _bot.Sample();
    }
}

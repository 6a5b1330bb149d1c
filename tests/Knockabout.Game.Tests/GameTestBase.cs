using System.Reflection;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Storage;
using Knockabout.Game.Events;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using Knockabout.Game.Services;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests;

/// <summary>
/// A fresh runtime (behaviour exceptions propagate) over an in-memory store, with the static game
/// state reset before and after each test. A derived class must carry
/// <c>[Collection(GameStateCollection.Name)]</c>: the attribute is not inherited by the runner, so
/// the constructor checks for it.
/// </summary>
public abstract class GameTestBase : IDisposable
{
    public const float FrameTime = 1 / 60f;

    protected GameTestBase()
        : this(new MemoryKeyValueStore())
    {
    }

    protected GameTestBase(IKeyValueStore store)
    {
        var collection = GetType().GetCustomAttribute<CollectionAttribute>(inherit: false);
        if (collection is null)
            throw new InvalidOperationException($"{GetType().Name} touches static game state: mark it [Collection(GameStateCollection.Name)].");
        Store = store;
        ResetStaticState();
        Runtime = NewRuntime();
    }

    /// <summary>The persistent store; it outlives <see cref="StartNextRun"/>, as the file does between runs.</summary>
    protected IKeyValueStore Store { get; }

    protected Runtime Runtime { get; private set; }

    /// <summary>Ends this run and starts the next one on the same store: static state back to defaults.</summary>
    protected Runtime StartNextRun()
    {
        Runtime.Dispose();
        ResetStaticState();
        Runtime = NewRuntime();
        return Runtime;
    }

    /// <summary>Runs whole frames on the fake clock.</summary>
    protected void Tick(int frames = 1, float deltaSeconds = FrameTime)
    {
        for (var i = 0; i < frames; i++)
            Runtime.Tick(deltaSeconds);
    }

    /// <summary>Advances game time by at least <paramref name="seconds"/> in whole frames.</summary>
    protected void TickSeconds(float seconds, float deltaSeconds = FrameTime) => Tick((int)MathF.Ceiling(seconds / deltaSeconds - 1e-4f), deltaSeconds);

    /// <summary>A new object in the active scene with one behaviour on it.</summary>
    protected static T Spawn<T>(string? name = null) where T : Behaviour, new()
        => new SceneObject(name ?? typeof(T).Name).AddComponent<T>();

    public virtual void Dispose()
    {
        Runtime.Dispose();
        ResetStaticState();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Every test run draws the same random numbers, so a failure seen once is seen again on the
    /// next run; a test about a random outcome holds for any seed or sets its own.
    /// </summary>
    public const int Seed = 20261223;

    private Runtime NewRuntime() => new(Store, Seed) { ThrowOnBehaviourException = true };

    /// <summary>Static game state that would leak from one test into the next. Add new statics here.</summary>
    internal static void ResetStaticState()
    {
        EventManager.ResetAllForTests();
        UserPrefs.ResetSwitches();
        AdsManager.ResetStatics();
        TutorialOnboarding.ResetStatics();
        StretchyStick.ResetStatics();
        AimController.ResetStatics();
        FirebaseAnalyticsManager.isFirebaseInitialized = false;
    }
}

using Knockabout.Engine;

namespace Knockabout.Game;

/// <summary>
/// The game's start-up, called by the host once the runtime exists: registers the two scenes and
/// loads the splash scene, which moves on to the gameplay scene by itself.
/// </summary>
public static class GameBoot
{
    public const string SplashScene = "Splash";
    public const string GameplayScene = "Gameplay";

    /// <summary>Makes <paramref name="runtime"/> current, registers the scenes and loads <see cref="SplashScene"/> at once.</summary>
    public static void Configure(Runtime runtime, BootOptions options)
    {
        _ = options;
        runtime.MakeCurrent();
        // In-memory switches start at their defaults in every run, also a second run in one process.
        UserPrefs.ResetSwitches();
        SoundLibrary.WarmInBackground();
        runtime.Scenes.Register(SplashScene, BuildSplash);
        runtime.Scenes.Register(GameplayScene, BuildGameplay);
        runtime.Scenes.LoadSceneNow(SplashScene);
    }

    private static void BuildSplash(Scene scene)
    {
        _ = scene;
        new SceneObject(nameof(UserPrefs)).AddComponent<UserPrefs>();
        new SceneObject(nameof(SplashLoader)).AddComponent<SplashLoader>();
    }

    private static void BuildGameplay(Scene scene)
    {
        _ = scene;
        new SceneObject(nameof(SoundManager)).AddComponent<SoundManager>();
        new SceneObject(nameof(VibrationManager)).AddComponent<VibrationManager>();
    }
}

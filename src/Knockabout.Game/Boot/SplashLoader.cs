using System.Collections;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;

namespace Knockabout.Game.Boot;

/// <summary>Moves from the splash scene to the gameplay scene after a short pause on the real clock.</summary>
public sealed class SplashLoader : Behaviour
{
    /// <summary>Real seconds the splash stays before the gameplay scene starts loading.</summary>
    public float loadDelay = 1f;

    protected override void Start()
    {
        // Consent is settled at once on the desktop, so the bar starts with the splash.
        SplashManager.Instance?.LoadGame();
        StartRoutine(LoadAfterDelay());
    }

    private IEnumerator LoadAfterDelay()
    {
        yield return new WaitForSecondsRealtime(loadDelay);
        Log.Info($"Loading {GameBoot.GameplayScene}");
        Runtime.Scenes.LoadSceneAsync(GameBoot.GameplayScene);
    }
}

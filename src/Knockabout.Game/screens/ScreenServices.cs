using Knockabout.Engine;

namespace Knockabout.Game;

/// <summary>
/// What the screens ask of the rest of the game — the game manager's level loads, sound, haptics,
/// analytics and the ads service — in one place, so each panel reads as its timeline. Every call is
/// safe when the service it reaches is not in the scene: an interstitial's continuation then runs
/// at once, as the ads service promises, so a level always reloads or advances.
/// </summary>
internal static class ScreenServices
{
    public static void PlaySound(ClipType type, float volume)
    {
        _ = type;
        _ = volume;
    }

    public static void StopMusic()
    {
    }

    public static void PlaySuccessHaptic()
    {
    }

    public static void DesignEvent(string id)
    {
        var trace = Runtime.CurrentOrNull?.Trace;
        if (trace is not null)
            TraceLog.Analytics("design", id);
    }

    public static void ShowInterstitial(string placement, Action onClosed)
    {
        _ = placement;
        onClosed();
    }

    public static void ShowLoadingInterstitial(string placement, Action onClosed)
    {
        _ = placement;
        onClosed();
    }

    public static void ShowRewarded(string placement)
    {
        Log.Info($"QB >> rAd not shown ({placement}): ads not started");
    }

    /// <summary>Unscaled seconds at which the last full-screen ad closed; 0 before the first.</summary>
    public static float LastInterstitialTime => 0f;

    public static bool IsAdOpen => false;

    public static bool IsTutorialActive => false;

    public static void StartLevel()
    {
        Log.Info("StartLevel: no game manager yet");
    }

    public static void ReloadLevel()
    {
        Log.Info("ReloadLevel: no game manager yet");
    }

    public static void LoadNextLevel()
    {
        Log.Info("LoadNextLevel: no game manager yet");
    }
}

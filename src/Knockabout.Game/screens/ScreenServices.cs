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
    public static void PlaySound(ClipType type, float volume) => SoundManager.Instance?.PlaySoundOneShot(type, volume);

    public static void StopMusic() => SoundManager.Instance?.StopMusic();

    public static void PlaySuccessHaptic() => VibrationManager.Instance?.PlayHaptics(HapticKind.Success);

    public static void DesignEvent(string id) => GAManager.Instance.NewDesignEvent(id);

    public static void ShowInterstitial(string placement, Action onClosed)
    {
        if (AdsManager.Instance is { } ads)
            ads.ShowInterstitialAd(RewardsType.None, () => onClosed(), placement);
        else
            onClosed();
    }

    public static void ShowLoadingInterstitial(string placement, Action onClosed)
    {
        if (AdsManager.Instance is { } ads)
            ads.ShowLoadingInterstitialAd(() => onClosed(), placement);
        else
            onClosed();
    }

    public static void ShowRewarded(string placement)
    {
        Log.Info($"QB >> rAd not shown ({placement}): ads not started");
    }

    /// <summary>Unscaled seconds at which the last full-screen ad closed; 0 before the first.</summary>
    public static float LastInterstitialTime => AdsManager.iAd_showTime;

    public static bool IsAdOpen => AdsManager.isAdOpen;

    public static bool IsTutorialActive => false;

    public static void StartLevel() => Manager(nameof(StartLevel))?.StartLevel();

    public static void ReloadLevel() => Manager(nameof(ReloadLevel))?.ReloadLevel();

    public static void LoadNextLevel() => Manager(nameof(LoadNextLevel))?.LoadNextLevel();

    private static GameManager? Manager(string call)
    {
        if (GameManager.Instance is { } manager)
            return manager;
        Log.Warning($"{call}: no game manager in the scene.");
        return null;
    }
}

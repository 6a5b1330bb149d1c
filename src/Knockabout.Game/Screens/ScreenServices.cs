using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Haptics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;
using Knockabout.Game.Effects;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Services;

namespace Knockabout.Game.Screens;

/// <summary>
/// What the screens ask of the rest of the game — the game manager's level loads, sound, haptics,
/// analytics and the ads service — in one place, so each panel reads as its timeline. Every call is
/// safe when the service it reaches is not in the scene: an interstitial's continuation then runs
/// at once, as the ads service promises, so a level always reloads or advances; a missing game
/// manager is logged as a warning.
/// </summary>
internal static class ScreenServices
{
    /// <summary>A one-shot over the other effects.</summary>
    public static void PlaySound(ClipType type, float volume)
    {
        if (SoundManager.Instance is { } sounds)
            sounds.PlaySoundOneShot(type, volume);
        else
            Runtime.CurrentOrNull?.FindFirst<ISoundService>()?.PlaySoundOneShot(type, volume);
    }

    public static void StopMusic() => SoundManager.Instance?.StopMusic();

    public static void PlaySuccessHaptic() => VibrationManager.Instance?.PlayHaptics(HapticKind.Success);

    public static void DesignEvent(string id) => GAManager.Instance.NewDesignEvent(id);

    /// <summary>An interstitial with reward kind None; <paramref name="onClosed"/> runs exactly once, shown or not.</summary>
    public static void ShowInterstitial(string placement, Action onClosed)
    {
        if (AdsManager.Instance is { } ads)
            ads.ShowInterstitialAd(RewardsType.None, () => onClosed(), placement);
        else
            onClosed();
    }

    /// <summary>The chapter screen's loading interstitial; <paramref name="onClosed"/> runs exactly once.</summary>
    public static void ShowLoadingInterstitial(string placement, Action onClosed)
    {
        if (AdsManager.Instance is { } ads)
            ads.ShowLoadingInterstitialAd(() => onClosed(), placement);
        else
            onClosed();
    }

    /// <summary>A rewarded ad; the reward, if any, comes back through <see cref="AdsManager.rewardUser"/>.</summary>
    public static void ShowRewarded(RewardsType reward, string placement)
    {
        if (AdsManager.Instance is { } ads)
            ads.ShowRewardedAd(reward, placement, null);
        else
            Log.Info($"QB >> rAd not shown ({placement}, {reward}): no ads manager");
    }

    /// <summary>Unscaled seconds at which the last full-screen ad closed; 0 before the first.</summary>
    public static float LastInterstitialTime => AdsManager.iAd_showTime;

    public static bool IsAdOpen => AdsManager.isAdOpen || AdsManagerAdmob.Instance is { isAdOpen: true };

    public static void StartLevel() => WithGame(nameof(GameManager.StartLevel), g => g.StartLevel());

    public static void ReloadLevel() => WithGame(nameof(GameManager.ReloadLevel), g => g.ReloadLevel());

    public static void LoadNextLevel() => WithGame(nameof(GameManager.LoadNextLevel), g => g.LoadNextLevel());

    /// <summary>The preferences' instance; a gameplay scene started without the splash makes its own.</summary>
    public static UserPrefs Prefs => UserPrefs.Instance ?? new SceneObject(nameof(UserPrefs)).AddComponent<UserPrefs>();

    private static void WithGame(string what, Action<GameManager> call)
    {
        if (GameManager.Instance is { } game)
            call(game);
        else
            Log.Warning($"{what}: no game manager in the scene.");
    }
}

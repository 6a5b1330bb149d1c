using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Game.Prefs;

namespace Knockabout.Game.Services;

/// <summary>
/// The one door through which screens, the level and the shop reach ads. The contract callers rely
/// on: an interstitial request's continuation runs exactly once — at once, inside the call, when no
/// ad is shown; a reward is raised through <see cref="rewardUser"/> only after an ad that paid it
/// has closed, never when no ad could be shown. No operation returns an error, and every one is
/// safe before the ad network has started. On the desktop no ad network is started yet, so every
/// request takes the no-ad path.
/// </summary>
public sealed class AdsManager : SingletonBehaviour<AdsManager>
{
    /// <summary>Seconds the show-ad delay is set to by every full-screen show, a banner click and the privacy link.</summary>
    public const float ShowAdDelayAfterAd = 2f;

    public enum AdType
    {
        iAd = 0,
        rAd = 1,
        rewardIAd = 2,
    }

    public delegate void CustomAdClosedCallback();

    public delegate void RewardUser(RewardsType reward);

    public delegate void OnBannerAdShow();

    public delegate void OnBannerAdNotLoaded();

    public delegate void ShowCallReceived(AdType adType, string placement);

    public delegate void AdOpened(AdType adType, string placement);

    /// <summary>True while a full-screen ad of this manager is on screen or being presented.</summary>
    public static bool isAdOpen;

    /// <summary>Unscaled seconds since start-up at which the last interstitial or rewarded ad closed.</summary>
    public static float iAd_showTime;

    // Raised by the ad network's callbacks once one is started; until then no ad closes and no reward is paid.
#pragma warning disable CS0067, CS0414
    public static event CustomAdClosedCallback? customAdClosedCallback;
    public static event RewardUser? rewardUser;
    public static event OnBannerAdShow? onBannerShow;
    public static event OnBannerAdNotLoaded? onBannerNotLoaded;
    public static event ShowCallReceived? OnShowCallReceived;
    public static event AdOpened? OnAdOpened;
#pragma warning restore CS0067, CS0414

    /// <summary>While above 0 no app-open ad shows and <see cref="CanShowAd"/> is false; counts down with game time.</summary>
    public float _showAdDelay;

    protected override bool SurvivesSceneLoads => true;

    protected override void Update()
    {
        if (_showAdDelay > 0)
            _showAdDelay = MathF.Max(0, _showAdDelay - Time.DeltaTime);
    }

    /// <summary>Shows an interstitial when one is ready and pacing allows; <paramref name="_adClosedCallback"/> runs exactly once either way.</summary>
    public void ShowInterstitialAd(RewardsType rewards, CustomAdClosedCallback? _adClosedCallback, string _iAdPlacement, bool isAgressiveAd = false)
    {
        _ = isAgressiveAd;
        _ = rewards;
        // No ad network runs behind this door yet, so no ad is ever ready: the caller goes on at once.
        Log.Info($"QB >> iAd not shown ({_iAdPlacement}): ads not started");
        _adClosedCallback?.Invoke();
    }

    /// <summary>The chapter interstitial: shown like any interstitial when the loading switch is on, else the continuation runs at once.</summary>
    public void ShowLoadingInterstitialAd(CustomAdClosedCallback? _adClosedCallback, string _iAdPlacement)
    {
        if (UserPrefs.canShowLoadingiAd)
            ShowInterstitialAd(RewardsType.None, _adClosedCallback, _iAdPlacement);
        else
            _adClosedCallback?.Invoke();
    }

    /// <summary>Shows a rewarded ad; the reward arrives through <see cref="rewardUser"/> only when an ad was watched.</summary>
    public void ShowRewardedAd(RewardsType rewards, string _rewardPlacement, CustomAdClosedCallback? _adClosedCallback, bool isFallbackCall = false)
    {
        _ = isFallbackCall;
        // Nothing was watched, so nothing is paid: no reward is raised.
        Log.Info($"QB >> rAd not shown ({_rewardPlacement}, {rewards}): ads not started");
        _adClosedCallback?.Invoke();
    }

    public bool IsRewardedAdReady() => false;

    /// <summary>Starts loading an interstitial after <paramref name="_delay"/> seconds; without a started network there is nothing to load.</summary>
    public void LoadInterstitialAd(float _delay)
    {
        _ = _delay;
    }

    public void ShowBanner()
    {
    }

    public void HideBanner()
    {
    }

    public void UnHideBanner()
    {
    }

    public bool CanShowAd() => _showAdDelay <= 0;

    public void SetShowAdDelay(float val) => _showAdDelay = val;

    static AdsManager() => RuntimeStatics.Register(ResetStatics);

    /// <summary>Drops every subscriber and puts the shared fields back to their start values, as at the start of a run.</summary>
    private static void ResetStatics()
    {
        isAdOpen = false;
        iAd_showTime = 0;
        customAdClosedCallback = null;
        rewardUser = null;
        onBannerShow = null;
        onBannerNotLoaded = null;
        OnShowCallReceived = null;
        OnAdOpened = null;
    }
}

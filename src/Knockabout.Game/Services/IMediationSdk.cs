namespace Knockabout.Game.Services;

/// <summary>
/// The mediation network behind interstitials, rewarded ads and the banner, as the ads manager
/// uses it. Ads are named by their ad-unit id. Every event is raised on the main thread from the
/// runtime's frame (never inside the call that caused it) once <see cref="SetInvokeEventsOnMainThread"/>
/// has been asked for; a network that has not started loads nothing and reports nothing ready.
/// </summary>
public interface IMediationSdk
{
    void SetInvokeEventsOnMainThread(bool value);

    /// <summary>Starts the network; <see cref="OnSdkInitialized"/> follows when it has.</summary>
    void InitializeSdk();

    bool IsInitialized { get; }

    void SetHasUserConsent(bool value);

    void SetDoNotSell(bool value);

    /// <summary>True on a large screen: the banner gets a fixed width there.</summary>
    bool IsTablet { get; }

    event Action<MaxSdkConfiguration>? OnSdkInitialized;

    /// <summary>True when the app goes to the background, false when it returns.</summary>
    event Action<bool>? OnApplicationStateChanged;

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    event Action<string, MaxAdInfo>? OnInterstitialLoaded;
    event Action<string, MaxErrorInfo>? OnInterstitialLoadFailed;
    event Action<string, MaxAdInfo>? OnInterstitialDisplayed;
    event Action<string, MaxErrorInfo, MaxAdInfo>? OnInterstitialDisplayFailed;
    event Action<string, MaxAdInfo>? OnInterstitialHidden;
    event Action<string, MaxAdInfo>? OnInterstitialRevenuePaid;

    void LoadRewarded(string adUnitId);
    bool IsRewardedReady(string adUnitId);
    void ShowRewarded(string adUnitId);

    event Action<string, MaxAdInfo>? OnRewardedLoaded;
    event Action<string, MaxErrorInfo>? OnRewardedLoadFailed;
    event Action<string, MaxAdInfo>? OnRewardedDisplayed;
    event Action<string, MaxErrorInfo, MaxAdInfo>? OnRewardedDisplayFailed;
    event Action<string, MaxAdInfo>? OnRewardedHidden;
    event Action<string, MaxAdInfo>? OnRewardedReceivedReward;
    event Action<string, MaxAdInfo>? OnRewardedRevenuePaid;

    /// <summary>Creates (requests) the banner; it shows once <see cref="ShowBanner"/> is called after it loaded.</summary>
    void CreateBanner(string adUnitId, MaxBannerSettings settings);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    event Action<string, MaxAdInfo>? OnBannerLoaded;
    event Action<string, MaxErrorInfo>? OnBannerLoadFailed;
    event Action<string, MaxAdInfo>? OnBannerClicked;
    event Action<string, MaxAdInfo>? OnBannerRevenuePaid;
}

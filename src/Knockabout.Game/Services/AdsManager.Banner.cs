/*
 * Requests, shows and hides the mediation network's banner. RequestBannerAd passes its checks and
 * asks the network to create the banner; the answer arrives in OnBannerAdLoadedEvent, which calls
 * ShowBanner, or in OnBannerAdFailedEvent, which only clears the flags. ShowBanner in turn falls
 * back to RequestBannerAd when nothing is loaded. _canShowBanner holds what the game currently
 * wants, while UserPrefs.canShowBanner is a separate switch that must also be on.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Game.Prefs;

namespace Knockabout.Game.Services;

public sealed partial class AdsManager
{
    /// <summary>Game seconds before a banner request that could not go out is tried again.</summary>
    public const float BannerRetryDelay = 15f;

    /// <summary>The banner's width on a tablet.</summary>
    public const float TabletBannerWidth = 728f;

    public void RequestBannerAd()
    {
        if (!isInitilized)
            Init();
        // Both permission checks come before the retries below, so a banner that is not wanted
        // ends here and schedules no further attempt.
        if (!UserPrefs.canShowBanner)
        {
            Log.Info("QB >> Banner is not allowed remote, returning now");
            return;
        }
        if (!_canShowBanner)
        {
            Log.Info("QB >> Banner is not allowed, returning now");
            return;
        }
        if (!isInitilized)
        {
            Log.Info("QB >> RequestBannerAd , isInitialized is false, delaying call");
            Invoke(nameof(RequestBannerAd), RequestBannerAd, BannerRetryDelay);
            return;
        }
        if (!IsInternetConnectivity())
        {
            Log.Info("QB >> RequestBannerAd , IsInternetConnectivity is false, delaying call");
            Invoke(nameof(RequestBannerAd), RequestBannerAd, BannerRetryDelay);
            return;
        }
        if (isBannerLoaded)
        {
            Log.Info("QB >> Banner is already loaded, returning now");
            return;
        }
        if (isBannerAdRequested)
        {
            Log.Info("QB >> RequestBannerAd, already requested, returning now!");
            return;
        }
        // Set before CreateBanner, because the load handlers clear it; set afterwards, an answer
        // raised inside the call would leave it true and block later requests.
        isBannerAdRequested = true;
        DesignEvent("MAX:Banner:Request");
        Log.Info("QB >> RequestBannerAd");
        var width = sdk?.IsTablet == true ? TabletBannerWidth : 0f;
        sdk?.CreateBanner(BannerAdUnit, new MaxBannerSettings(BottomCenter: true, Adaptive: true, width, "#000000FF"));
    }

    public void ShowBanner()
    {
        if (!UserPrefs.canShowBanner)
        {
            Log.Info("QB >> Banner is not allowed remote, returning now");
            return;
        }
        if (isInitilized && isBannerLoaded)
        {
            Log.Info("QB >> canShowBanner " + Flag(_canShowBanner));
            // A banner hidden while its load was under way still arrives here through the loaded
            // event; hiding it again keeps it off the screen and resets isBannerLoaded.
            if (!_canShowBanner)
            {
                HideBanner();
                return;
            }
            onBannerShow?.Invoke();
            DesignEvent("MAX:Banner:Shown");
            Log.Info("QB >> OnBannerAdShown");
            sdk?.ShowBanner(BannerAdUnit);
            return;
        }
        if (!isAdOpen)
            RequestBannerAd();
    }

    /// <summary>
    /// Also clears isBannerLoaded, so the next banner goes through a new request instead of being
    /// shown from the old load.
    /// </summary>
    public void HideBanner()
    {
        _canShowBanner = false;
        if (isInitilized)
            sdk?.HideBanner(BannerAdUnit);
        isBannerLoaded = false;
        Log.Info("QB >> HideBanner isBannerAdShown >> false");
    }

    /// <summary>
    /// After HideBanner nothing counts as loaded, so this takes the request path and the banner
    /// appears when the load answers; with another ad open, no request is made.
    /// </summary>
    public void UnHideBanner()
    {
        _canShowBanner = true;
        ShowBanner();
    }

    private void SubscribeBanner(IMediationSdk s)
    {
        s.OnBannerLoaded += OnBannerAdLoadedEvent;
        s.OnBannerLoadFailed += OnBannerAdFailedEvent;
        s.OnBannerClicked += OnBannerAdClickedEvent;
        s.OnBannerRevenuePaid += OnBannerAdRevenuePaidEvent;
    }

    private void UnsubscribeBanner(IMediationSdk s)
    {
        s.OnBannerLoaded -= OnBannerAdLoadedEvent;
        s.OnBannerLoadFailed -= OnBannerAdFailedEvent;
        s.OnBannerClicked -= OnBannerAdClickedEvent;
        s.OnBannerRevenuePaid -= OnBannerAdRevenuePaidEvent;
    }

    public void OnBannerAdLoadedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        isBannerAdRequested = false;
        isBannerLoaded = true;
        DesignEvent("MAX:Banner:Loaded");
        Log.Info("QB >> OnBannerAdLoaded");
        ShowBanner();
    }

    public void OnBannerAdFailedEvent(string adUnitId, MaxErrorInfo errorInfo)
    {
        Log.Info("QB >> OnBannerAdFailedToLoad");
        DesignEvent("MAX:Banner:FailedToLoad");
        isBannerAdRequested = false;
        isBannerLoaded = false;
    }

    public void OnBannerAdClickedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Log.Info("QB >> OnBannerAdClicked");
        // Holds back interstitials too: ShowiAd refuses unrewarded ones while this delay is above
        // 1.
        _showAdDelay = ShowAdDelayAfterAd;
        isBannerAdRequested = false;
    }
}

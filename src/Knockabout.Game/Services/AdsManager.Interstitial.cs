/*
 * Loads interstitials, decides whether one may be shown, and handles the network's events for
 * them. A caller's continuation either runs at once, when ShowiAd refuses, or is kept in
 * customAdClosedCallback until the ad ends. A failed display runs it directly, while a close sets
 * isAdClosed to mark it as due. _interstitialOnScreen is true from the show call until the first
 * close or display failure, and events outside that span are ignored. iAdRequestCount limits the
 * loads under way, and each ending starts the next load.
 */
using System.Collections;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Time;
using Knockabout.Game.Prefs;

namespace Knockabout.Game.Services;

public sealed partial class AdsManager
{
    /// <summary>Game seconds before a refused load is tried again.</summary>
    public const float LoadRetryDelay = 5f;

    /// <summary>Shows an interstitial when one is ready and pacing allows; <paramref name="_adClosedCallback"/> runs exactly once either way.</summary>
    public void ShowInterstitialAd(RewardsType rewards, CustomAdClosedCallback? _adClosedCallback, string _iAdPlacement, bool isAgressiveAd = false)
    {
        _ = isAgressiveAd;
        ShowiAd(rewards, _adClosedCallback, _iAdPlacement);
    }

    /// <summary>The chapter interstitial: shown like any interstitial when the loading switch is on, else the continuation runs at once.</summary>
    public void ShowLoadingInterstitialAd(CustomAdClosedCallback? _adClosedCallback, string _iAdPlacement)
    {
        if (UserPrefs.canShowLoadingiAd)
            ShowiAd(RewardsType.None, _adClosedCallback, _iAdPlacement);
        else
            _adClosedCallback?.Invoke();
    }

    /// <summary>A load asked for again later, without a delay of its own.</summary>
    public void LoadInterstitialAd() => LoadInterstitialAd(0f);

    /// <summary>Starts loading an interstitial after <paramref name="_delay"/> game seconds, unless one is loaded or four requests are out.</summary>
    public void LoadInterstitialAd(float _delay)
    {
        if (!isInitilized)
        {
            Init();
            if (!isInitilized)
            {
                // The retry goes through the overload without a parameter, so the delay first
                // asked for is dropped and the load starts with a delay of 0.
                Invoke(nameof(LoadInterstitialAd), LoadInterstitialAd, LoadRetryDelay);
                return;
            }
        }
        if (sdk?.IsInterstitialReady(InterstitialAdUnit) == true)
        {
            Log.Info("QB >> LoadInterstitialAd , iAd already loaded, ignoring call");
            return;
        }
        // Counts of 0 to 3 let a load through, so four can be out; a fifth call finds 4 and tries
        // again after LoadRetryDelay. A load, a failure or a show sets the count back to 0.
        if (iAdRequestCount > 3)
        {
            Log.Info("QB >> LoadInterstitialAd , iAd already requested, ignoring call");
            Invoke(nameof(LoadInterstitialAd), LoadInterstitialAd, LoadRetryDelay);
            return;
        }
        // Counted before the wait in the routine, so loads still sitting out their delay use up
        // the limit as well.
        iAdRequestCount++;
        StartRoutine(LoadInterstitialAfter(_delay));
    }

    private IEnumerator LoadInterstitialAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        Log.Info("QB >> LoadInterstitialAd");
        DesignEvent("MAX:iAd:Request");
        AdEvent(GAAdAction.Request, GAAdType.Interstitial, "iAd_LoadCall");
        sdk?.LoadInterstitial(InterstitialAdUnit);
    }

    /// <summary>The show decision; every refusal runs the continuation before it returns.</summary>
    public void ShowiAd(RewardsType rewards, CustomAdClosedCallback? _adClosedCallback, string _iAdPlacement)
    {
        DesignEvent("MAX:iAd:Placement:" + _iAdPlacement);
        if (!isInitilized)
        {
            Init();
            if (!isInitilized)
            {
                Log.Info("QB >> ShowInterstitialAd:, wont show iAD, Init not done");
                _adClosedCallback?.Invoke();
                HideSpinner();
                return;
            }
        }
        // Pacing applies only to ads shown for no reward, so an interstitial standing in for a
        // rewarded ad passes whatever the delay. The test is strictly above 1: a delay of 2
        // refuses, a delay of 1 lets the ad through.
        if (rewards == RewardsType.None && _showAdDelay > 1)
        {
            Log.Info("QB >> ShowInterstitialAd:, wont show iAD due to OpenAd time delay");
            Log.Info("QB >> ShowInterstitialAd:, wont show iAD, canShowIad is false");
            _adClosedCallback?.Invoke();
            HideSpinner();
            return;
        }
        if (currentAppstate)
            Log.Info("QB >> Cant show iAd, App in background");
        DesignEvent("MAX:iAd:Show");
        Log.Info("QB >> ShowInterstitialAd:Show");
        if (sdk is { } s && s.IsInterstitialReady(InterstitialAdUnit))
        {
            iAdRequestCount = 0;
            if (_adClosedCallback is not null)
            {
                // The ad that closed this frame still owes its continuation; it is due, so it runs
                // now rather than being replaced by this one and never running.
                if (isAdClosed && customAdClosedCallback is { } due)
                {
                    Log.Info("QB >> customAdClosedCallback on ad closed");
                    // Cleared before the call: a continuation that itself shows an interstitial
                    // would otherwise find itself still stored and due, and run again.
                    customAdClosedCallback = null;
                    due();
                }
                customAdClosedCallback = _adClosedCallback;
                // Reset together with storing the new continuation; a mark left from the previous
                // ad would make the new one look due before its own ad has closed.
                isAdClosed = false;
                ShowSpinner();
            }
            // Kept until the close, where RewardedCallback is called for this ad.
            rewardType = rewards;
            Log.Info("QB >> ShowInterstitialAd:Shown");
            DesignEvent("MAX:iAd:Shown");
            FirebaseAnalyticsManager.Instance.LogEvent("iad_show", "iadShow", 1);
            _showAdDelay = ShowAdDelayAfterAd;
            isAdOpen = true;
            currentiAdPlacement = _iAdPlacement;
            // Must be set before ShowInterstitial: a display failure or close raised from inside
            // that call would otherwise be ignored, and the stored continuation would not be
            // handled.
            _interstitialOnScreen = true;
            s.ShowInterstitial(InterstitialAdUnit);
            return;
        }
        Log.Info("QB >> ShowInterstitialAd:, wont show iAD, not loaded");
        isAdOpen = AdOnScreen;
        DesignEvent("MAX:iAd:NotLoaded");
        // Read before LoadInterstitialAd below raises the count, so this event reports only loads
        // that were already pending when the show was asked for.
        if (iAdRequestCount > 0)
            DesignEvent("MAX:iAd:AwaitingLoad");
        LoadInterstitialAd(2);
        // The caller carries on at once without an ad; the load just started serves a later show.
        _adClosedCallback?.Invoke();
        HideSpinner();
    }

    private void SubscribeInterstitial(IMediationSdk s)
    {
        s.OnInterstitialLoaded += OnInterstitialLoadedEvent;
        s.OnInterstitialLoadFailed += HandleInterstitialFailedToLoad;
        s.OnInterstitialDisplayed += OnAdOpeningEvent;
        s.OnInterstitialDisplayFailed += InterstitialAd_FailedToShow;
        s.OnInterstitialHidden += OnAdClosedEvent;
        s.OnInterstitialRevenuePaid += InterstitialAd_OnPaidEvent;
    }

    /// <summary>
    /// Has to mirror SubscribeInterstitial line for line; a handler added there but not removed
    /// here would keep receiving events after unsubscribing.
    /// </summary>
    private void UnsubscribeInterstitial(IMediationSdk s)
    {
        s.OnInterstitialLoaded -= OnInterstitialLoadedEvent;
        s.OnInterstitialLoadFailed -= HandleInterstitialFailedToLoad;
        s.OnInterstitialDisplayed -= OnAdOpeningEvent;
        s.OnInterstitialDisplayFailed -= InterstitialAd_FailedToShow;
        s.OnInterstitialHidden -= OnAdClosedEvent;
        s.OnInterstitialRevenuePaid -= InterstitialAd_OnPaidEvent;
    }

    public void OnInterstitialLoadedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Log.Info("Interstitial ad loaded with response : " + adInfo.NetworkName);
        DesignEvent("MAX:iAd:Loaded");
        AdEvent(GAAdAction.Loaded, GAAdType.Interstitial, "iAd_Loaded");
        iAdRequestCount = 0;
        Log.Info("QB >> OnAdLoadedEvent:iAD");
    }

    public void HandleInterstitialFailedToLoad(string adUnitId, MaxErrorInfo errorInfo)
    {
        Log.Info("QB >> HandleInterstitialFailedToLoad");
        // The reset must come before LoadInterstitialAd, or repeated failures would climb to the
        // limit of four. As it stands, each failure takes the count to 0 and then to 1 for the
        // next attempt, 7 game seconds later.
        iAdRequestCount = 0;
        DesignEvent("MAX:iAd:NoInventory");
        Log.Info("QB >> OnAdFailedToLoadEvent:iAD");
        LoadInterstitialAd(7);
    }

    public void OnAdOpeningEvent(string adUnitId, MaxAdInfo adInfo)
    {
        DesignEvent("MAX:iAd:AdOpening");
        OnAdOpened?.Invoke(AdType.iAd, currentiAdPlacement);
        AdEvent(GAAdAction.Show, GAAdType.Interstitial, currentiAdPlacement);
        revenue.LogFirebaseEvent("iad_shown", [new Parameter("iadShown", (object)1)]);
        Log.Info("QB >> OnAdOpeningEvent:iAD");
        isAdOpen = true;
        // Cleared last, since both the OnAdOpened listeners and the ad event above report the
        // placement stored by ShowiAd.
        currentiAdPlacement = "";
    }

    public void InterstitialAd_FailedToShow(string adUnitId, MaxErrorInfo errorInfo, MaxAdInfo adInfo)
    {
        Log.Info("QB >> OnInterstitialFailedToShowEvent");
        // Rejects a failure for an ad that has already ended, such as a repeated report, which
        // would otherwise start another load.
        if (!_interstitialOnScreen)
        {
            Log.Info("QB >> OnInterstitialFailedToShowEvent ignored: no interstitial on screen");
            return;
        }
        DesignEvent("MAX:iAd:FailedToShow");
        _interstitialOnScreen = false;
        isAdOpen = AdOnScreen;
        iAdRequestCount = 0;
        // Nothing was displayed and no close is awaited, so the continuation runs here instead of
        // being marked as due. It is taken out of the field first, so it cannot run a second time.
        if (customAdClosedCallback is { } callback)
        {
            customAdClosedCallback = null;
            callback();
        }
        HideSpinner();
        LoadInterstitialAd(3);
    }

    public void OnAdClosedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Log.Info("QB >> OnAdClosedEvent:iAD");
        // The first close clears the flag, so a second report of the same close stops here and
        // cannot pay the reward twice or queue another load.
        if (!_interstitialOnScreen)
        {
            Log.Info("QB >> OnAdClosedEvent:iAD ignored: no interstitial on screen");
            return;
        }
        DesignEvent("MAX:iAd:Closed");
        _interstitialOnScreen = false;
        isAdOpen = AdOnScreen;
        // A fallback interstitial shown for a reward pays it now.
        RewardedCallback(true);
        // Only marks the continuation as due; it stays in customAdClosedCallback, and a new
        // interstitial shown before it has run runs it first.
        isAdClosed = true;
        LoadInterstitialAd(3);
        SetiAdTime();
    }
}

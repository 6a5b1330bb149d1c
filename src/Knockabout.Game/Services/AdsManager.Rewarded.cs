/*
 * Runs a rewarded ad from request to payout and keeps the next one loading. ShowRewardedAd puts a
 * loaded ad up, turns to an interstitial, or starts RewardedAd_wait, which ends in
 * OnRewardedFallback. The outcome then arrives through the network's events: the handlers here set
 * flags shared with the rest of AdsManager, whose Update reads isAdOpen and callbackCalled to
 * freeze the game and raise the reward. rAdRequestCount limits repeated loads. SubscribeRewarded
 * has to run first, once the network has started, or none of these events reach the manager.
 */
using System.Collections;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Time;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Services;

public sealed partial class AdsManager
{
    /// <summary>Real seconds a rewarded request waits for an ad before it falls back.</summary>
    public const float RewardedWaitSeconds = 3f;

    /// <summary>Real seconds the "No Internet" message stays.</summary>
    public const float NoInternetToastSeconds = 1f;

    public const string NoInternetMessage = "No Internet";

    /// <summary>Shows a rewarded ad, or falls back: a short wait, then a rewarded ad if one came, else an interstitial that still pays <paramref name="rewards"/> when it closes.</summary>
    public void ShowRewardedAd(RewardsType rewards, string _rewardPlacement, CustomAdClosedCallback? _adClosedCallback, bool isFallbackCall = false)
    {
        // The fallback comes back in here with isFallbackCall true, so one request logs its
        // placement once even when the ad arrives during the wait.
        if (!isFallbackCall)
            DesignEvent("MAX:rAd:Placement:" + _rewardPlacement);
        if (!isInitilized)
            Init();
        tryAgainPanel?.SetActive(false);
        HideSpinner();
        // The retry button passes these two fields as arguments; they are copied on the call, so
        // clearing them here does not lose its reward.
        tryAgain_rewardType = RewardsType.None;
        tryAgain_placement = "";
        // A rewarded ad's close does not run it; a later interstitial's close or failure does.
        if (_adClosedCallback is not null)
            customAdClosedCallback = _adClosedCallback;
        Log.Info("QB >> ShowRewardedAd");
        DesignEvent("MAX:rAd:Show");
        if (IsRewardedAdReady())
        {
            if (currentAppstate)
                Log.Info("QB >> Cant show rAd, App in background");
            ShowSpinner();
            DesignEvent("MAX:rAd:Shown");
            FirebaseAnalyticsManager.Instance.LogEvent("rad_show", "radShow", 1);
            Log.Info("QB >> ShowRewardedAd : Showing");
            _showAdDelay = ShowAdDelayAfterAd;
            rAdRequestCount = 0;
            // From the next Update this stops game time, holds the sound and keeps DeliverReward
            // waiting until the ad is gone.
            isAdOpen = true;
            currentrAdPlacement = _rewardPlacement;
            rewardType = rewards;
            // Set before ShowRewarded, because the close and failure handlers ignore a report
            // while this is false.
            _rewardedOnScreen = true;
            _rewardEarnable = true;
            sdk!.ShowRewarded(RewardedAdUnit);
            return;
        }
        DesignEvent("MAX:rAd:NotLoaded");
        if (rAdRequestCount > 0)
            DesignEvent("MAX:rAd:AwaitingLoad");
        // With no reward at stake there is nothing to wait for, so the interstitial is asked for
        // at once.
        if (rewards == RewardsType.None)
        {
            DesignEvent("MAX:rAd:ShowFallback");
            ShowiAd(RewardsType.None, _adClosedCallback, _rewardPlacement);
        }
        else
        {
            Log.Info("QB >> rewarded Ad not Ready");
            if (IsInternetConnectivity())
            {
                // Delay 0 asks for the load after 1 real second, which leaves about 2 seconds for
                // it to arrive before the 3-second wait ends.
                StartRoutine(LoadRewardedAfterSomeTime(0));
                StartRoutine(RewardedAd_wait(rewards, _rewardPlacement));
            }
            else
                Toast.Show(NoInternetMessage, NoInternetToastSeconds);
        }
        // Runs on each path without a rewarded ad, offline too: a rewarded request after 2 seconds
        // and an interstitial one after 4.
        StartRoutine(LoadRewardedAfterSomeTime(1));
    }

    /// <summary>True when the network holds a loaded rewarded ad.</summary>
    public bool IsRewardedAdReady() => sdk?.IsRewardedReady(RewardedAdUnit) == true;

    /// <summary>
    /// Waits the full time even if an ad loads sooner; readiness is checked only afterwards, in
    /// OnRewardedFallback.
    /// </summary>
    public IEnumerator RewardedAd_wait(RewardsType rewards, string _rewardPlacement)
    {
        ShowSpinner();
        yield return new WaitForSecondsRealtime(RewardedWaitSeconds);
        OnRewardedFallback(rewards, _rewardPlacement);
    }

    public void OnRewardedFallback(RewardsType rewards, string _rewardPlacement)
    {
        HideSpinner();
        tryAgainPanel?.SetActive(false);
        if (!isInitilized)
            Init();
        Log.Info("QB >> ShowRewardedAd");
        DesignEvent("MAX:rAd:ShowFallback");
        // Readiness is tested before re-entering, so ShowRewardedAd takes its show branch and does
        // not start another wait. The null callback leaves the continuation stored by the first
        // request in place.
        if (IsRewardedAdReady())
            ShowRewardedAd(rewards, _rewardPlacement, null, isFallbackCall: true);
        else
            ShowiAd(rewards, null, _rewardPlacement);
        tryAgain_rewardType = RewardsType.None;
        tryAgain_placement = "";
    }

    /// <summary>A load asked for again later.</summary>
    public void RequestAndLoadRewardedAd()
    {
        if (!isInitilized)
        {
            Init();
            // Init only asks for the start; HandleInitCompleteAction sets the flag. Until it does,
            // this method keeps calling itself again after LoadRetryDelay.
            if (!isInitilized)
            {
                Log.Info("QB >> isAdsMangerInitDone : False");
                Invoke(nameof(RequestAndLoadRewardedAd), RequestAndLoadRewardedAd, LoadRetryDelay);
                return;
            }
        }
        if (IsRewardedAdReady())
        {
            Log.Info("QB >> RequestAndLoadRewardedAd , rAd already loaded, ignoring call");
            rAdRequestCount = 0;
            return;
        }
        // Counts requests since the last reset: calls that find 0, 1, 2 or 3 go out, and one that
        // finds 4 is dropped. A load, a failed load, a show or a close sets it back to 0, so a
        // handler that forgot to do so could block loading.
        if (rAdRequestCount > 3)
        {
            Log.Info("QB >> RequestAndLoadRewardedAd , rAd already requested, ignoring call");
            return;
        }
        DesignEvent("MAX:rAd:Request");
        AdEvent(GAAdAction.Request, GAAdType.RewardedVideo, "rAd_LoadCall");
        Log.Info("QB >> RequestAndLoadRewardedAd");
        rAdRequestCount++;
        sdk?.LoadRewarded(RewardedAdUnit);
    }

    /// <summary>Real-time waits, so the reloads go on while an ad holds game time.</summary>
    public IEnumerator LoadRewardedAfterSomeTime(float _delay)
    {
        // The extra second applies to each caller: a delay of 4 asks for the rewarded ad after 5
        // seconds and the interstitial after 7.
        yield return new WaitForSecondsRealtime(_delay + 1f);
        RequestAndLoadRewardedAd();
        yield return new WaitForSecondsRealtime(2f);
        LoadInterstitialAd(0);
    }

    public void OnClickRetryBtn_TryAgainPanel()
    {
        tryAgainPanel?.SetActive(false);
        // Without a reward this goes straight to whichever ad is ready; with one it counts as a
        // new request, which logs its placement again and may wait for a load.
        if (tryAgain_rewardType == RewardsType.None)
            OnRewardedFallback(RewardsType.None, tryAgain_placement);
        else
            ShowRewardedAd(tryAgain_rewardType, tryAgain_placement, null, false);
        tryAgain_rewardType = RewardsType.None;
        tryAgain_placement = "";
    }

    public void OnClickCloseBtn_TryAgainPanel()
    {
        tryAgainPanel?.SetActive(false);
        HideSpinner();
        // Closing the panel does not drop the request: the fallback still tries an ad that carries
        // the pending reward.
        OnRewardedFallback(tryAgain_rewardType, tryAgain_placement);
    }

    /// <summary>
    /// Called once, from HandleInitCompleteAction. Each handler added here needs its match in
    /// UnsubscribeRewarded, or the network would go on calling a destroyed manager.
    /// </summary>
    private void SubscribeRewarded(IMediationSdk s)
    {
        s.OnRewardedLoaded += OnRewardedAdLoadedEvent;
        s.OnRewardedLoadFailed += RewardedAd_OnAdFailedToLoad;
        s.OnRewardedDisplayFailed += OnRewardedAdFailedToShowEvent;
        s.OnRewardedDisplayed += OnRewardedAdOpening;
        s.OnRewardedHidden += OnRewardedAdClosedEvent;
        s.OnRewardedReceivedReward += OnRewardedUserEarnedRewardEvent;
        s.OnRewardedRevenuePaid += RewardedAd_OnPaidEvent;
    }

    private void UnsubscribeRewarded(IMediationSdk s)
    {
        s.OnRewardedLoaded -= OnRewardedAdLoadedEvent;
        s.OnRewardedLoadFailed -= RewardedAd_OnAdFailedToLoad;
        s.OnRewardedDisplayFailed -= OnRewardedAdFailedToShowEvent;
        s.OnRewardedDisplayed -= OnRewardedAdOpening;
        s.OnRewardedHidden -= OnRewardedAdClosedEvent;
        s.OnRewardedReceivedReward -= OnRewardedUserEarnedRewardEvent;
        s.OnRewardedRevenuePaid -= RewardedAd_OnPaidEvent;
    }

    public void OnRewardedAdLoadedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        DesignEvent("MAX:rAd:Loaded");
        AdEvent(GAAdAction.Loaded, GAAdType.RewardedVideo, "Rewarded_Loaded");
        Log.Info("QB >> OnRewardedAdLoadedEvent");
        rAdRequestCount = 0;
    }

    public void RewardedAd_OnAdFailedToLoad(string adUnitId, MaxErrorInfo errorInfo)
    {
        Log.Info("QB >> RewardedAd_OnAdFailedToLoad error : " + errorInfo.Message);
        DesignEvent("MAX:rAd:NoInventory");
        // A load can fail while another ad is up, so the flag is worked out again, not simply
        // cleared: with an interstitial on screen it stays true.
        isAdOpen = AdOnScreen;
        rAdRequestCount = 0;
        // Each failure schedules the next attempt 5 seconds on, so loading keeps retrying while
        // there is no inventory.
        StartRoutine(LoadRewardedAfterSomeTime(4));
    }

    public void OnRewardedAdOpening(string adUnitId, MaxAdInfo adInfo)
    {
        DesignEvent("MAX:rAd:AdOpening");
        isAdOpen = true;
        Log.Info("QB >> OnRewardedAdOpening");
    }

    public void OnRewardedUserEarnedRewardEvent(string adUnitId, MaxAdInfo adInfo)
    {
        DesignEvent("MAX:rAd:UserRewarded");
        AdEvent(GAAdAction.RewardReceived, GAAdType.RewardedVideo, "Rewarded_RewardEarned");
        Log.Info("QB >> OnRewardedUserEarnedRewardEvent");
        if (!_rewardEarnable)
        {
            Log.Info("QB >> OnRewardedUserEarnedRewardEvent ignored: the reward was reported already");
            return;
        }
        // Closing the ad leaves this flag alone, so a reward reported just after the close still
        // pays once. RewardedCallback only marks it due; Update raises it with rewardType.
        _rewardEarnable = false;
        RewardedCallback(true);
    }

    public void OnRewardedAdFailedToShowEvent(string adUnitId, MaxErrorInfo errorInfo, MaxAdInfo adInfo)
    {
        if (!_rewardedOnScreen)
        {
            Log.Info("QB >> OnRewardedAdFailedToShowEvent ignored: no rewarded ad on screen");
            return;
        }
        DesignEvent("MAX:rAd:FailedToShow");
        // Has to come before isAdOpen is set, since AdOnScreen reads it; the other way round the
        // game would stay frozen.
        _rewardedOnScreen = false;
        _rewardEarnable = false;
        isAdOpen = AdOnScreen;
        rAdRequestCount = 0;
        Log.Info("QB >> OnRewardedAdFailedToShowEvent, error: " + errorInfo.Message);
        HideSpinner();
        // rewardType still holds what the failed ad was to pay, so the interstitial takes over the
        // same reward and placement.
        ShowiAd(rewardType, null, currentrAdPlacement);
        StartRoutine(LoadRewardedAfterSomeTime(5));
    }

    public void OnRewardedAdClosedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Log.Info("QB >> OnRewardedAdClosedEvent");
        if (!_rewardedOnScreen)
        {
            Log.Info("QB >> OnRewardedAdClosedEvent ignored: no rewarded ad on screen");
            return;
        }
        DesignEvent("MAX:rAd:Closed");
        AdEvent(GAAdAction.Show, GAAdType.RewardedVideo, currentrAdPlacement);
        FirebaseAnalyticsManager.Instance.LogEvent("rad_shown", "radShown", 1);
        _rewardedOnScreen = false;
        isAdOpen = AdOnScreen;
        rAdRequestCount = 0;
        // Cleared only after the ad event above has used it. rewardType is left as it is, because
        // the reward may still be waiting for the next Update.
        currentrAdPlacement = "";
        StartRoutine(LoadRewardedAfterSomeTime(3));
        SetiAdTime();
        HideSpinner();
    }
}

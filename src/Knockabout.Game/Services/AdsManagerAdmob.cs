/*
 * Drives one app-open ad at a time through start, load, show and reload, steered by a few shared
 * flags. Init asks the network to start once sdk and reachability are set; its answer reaches
 * HandleInitCompleteAction, which schedules the first load. A loaded ad waits until ShowAppOpenAd
 * finds all its gates open, and closing or failing to show then clears the flags and schedules the
 * next load. isAppOpenAdRequested and isAppOpenAdLoaded both block loading, so they have to be
 * cleared before another load is asked for. Network callbacks pass through OnMain before they
 * touch this state.
 */
using System.Collections;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Game.Boot;
using Knockabout.Game.Prefs;

namespace Knockabout.Game.Services;

/// <summary>
/// The app-open ads' manager: starts the app-open network in <see cref="sdk"/>, keeps one ad
/// loaded and fresh (4 hours), shows it when <see cref="AdsManager"/> asks (the app came back)
/// and once at the first launch, and queues its revenue. It does not hold game time, runs no
/// continuations and pays no rewards. Its times are real (unscaled) seconds of the runtime's
/// clock, so a run replays exactly.
/// </summary>
public sealed partial class AdsManagerAdmob : SingletonBehaviour<AdsManagerAdmob>
{
    /// <summary>Real seconds a loaded ad stays fresh.</summary>
    public const float AdLifetimeSeconds = 4 * 3600f;

    /// <summary>Real seconds between two app-open shows.</summary>
    public const float ShowSpacingSeconds = 10f;

    public const float PaidEventPeriod = 2.2f;

    public enum AdType
    {
        iAd = 0,
        rAd = 1,
        rewardIAd = 2,
    }

    /// <summary>One revenue report waiting for its destination: "AppOpenAd" and what the network said it earned.</summary>
    public sealed record PaidEventArgs(string adType, AdmobAdValue adValue);

    /// <summary>True while an app-open ad is on screen.</summary>
    public bool isAdOpen;
    /// <summary>
    /// Set when an ad closes, fails to show or is found expired.
    /// </summary>
    public bool isAdClosed;
    /// <summary>
    /// Set at the network's first answer to Initialize, even if no adapter is ready; isInitComplete
    /// also needs a ready adapter, and ShowAppOpenAd requires both.
    /// </summary>
    public bool isInitilized;
    public bool isInitComplete;
    /// <summary>
    /// True while a start is waiting for the network's answer, which keeps a second Init from
    /// calling Initialize again.
    /// </summary>
    public bool isInitCallSent;
    /// <summary>
    /// True from the moment a load is sent until its result arrives; waiting out the delay before a
    /// load does not set it.
    /// </summary>
    public bool isAppOpenAdRequested;
    /// <summary>
    /// Stays true while the ad is on screen, so no load can replace an ad that is being shown.
    /// </summary>
    public bool isAppOpenAdLoaded;
    /// <summary>
    /// Can still hold a closed or expired ad after isAppOpenAdLoaded has gone false; the next load
    /// destroys it. Check the flag, not this reference, to learn whether an ad is ready.
    /// </summary>
    public IAppOpenAd? appOpenAd;
    public bool isTestAd = true;

    /// <summary>Real seconds since start-up at which the current ad loaded.</summary>
    public float openAdLoadTime;

    /// <summary>Real seconds since start-up of the last show; starts an hour in the past, so the first show is not held back.</summary>
    public float lastOpenAdShowTime = -3600f;
    public bool isFirstAOShown;

    /// <summary>
    /// Both queues are null until OnAwake creates them.
    /// </summary>
    public Queue<PaidEventArgs> paidEventsFirebaseQueue = null!;
    public Queue<PaidEventArgs> paidEventsSolarQueue = null!;
    public float paidEventDelay = PaidEventPeriod;

    /// <summary>The app-open network; none means no ad is ever loaded.</summary>
    public IAppOpenSdk? sdk;

    /// <summary>
    /// Null counts as offline, so Init goes no further until this is set.
    /// </summary>
    public INetworkReachability? reachability;

    public IRevenueDestinations revenue = new LocalRevenueDestinations();

    protected override bool SurvivesSceneLoads => true;

    private static float Now => Time.UnscaledTime;

    protected override void OnAwake()
    {
        Log.Info("QB >> Admob AdsManagerAdmob: Awake");
        isInitComplete = false;
        openAdLoadTime = Now;
        // Counted from the clock's present reading, not from zero: waking at 20 s gives -3580, so
        // a show at 25 s sees a gap of 3605 s and passes the 10 s spacing.
        lastOpenAdShowTime = Now - 3600f;
        paidEventsFirebaseQueue = new Queue<PaidEventArgs>();
        paidEventsSolarQueue = new Queue<PaidEventArgs>();
    }

    protected override void OnEnable() => Log.Info("QB >> Admob AdsManagerAdmob: OnEnable");

    protected override void Start() => Log.Info("QB >> Admob AdsManagerAdmob: Start");

    public void InitializeAdmob() => Init();

    public void CheckInit()
    {
        if (!isInitComplete)
            Init();
    }

    public void Init()
    {
        // Comes before the checks below, so the setting is applied even when this call returns
        // early.
        sdk?.SetRaiseAdEventsOnUnityMainThread(true);
        if (!(reachability?.IsReachable ?? false))
        {
            Log.Info("QB >> Admob AdsManagerAdmob:No Internet");
            return;
        }
        if (isInitCallSent)
            return;
        isInitCallSent = true;
        if (isInitilized || isInitComplete)
            return;
        Log.Info("QB >> Admob Init Ads Manager");
        sdk?.SetiOSAppPauseOnBackground(true);
        sdk?.SetRaiseAdEventsOnUnityMainThread(true);
        sdk?.SetRequestConfiguration(GameKeys.Admob_TestDevices);
        GAManager.Instance.NewDesignEvent("AdMob:Init");
        sdk?.Initialize(statuses => OnMain(() => HandleInitCompleteAction(statuses)));
    }

    public void HandleInitCompleteAction(IReadOnlyList<AdmobAdapterStatus> statuses)
    {
        if (isInitComplete)
        {
            Log.Info("QB >> Admob AdsManagerAdmob already initialized, returning now...");
            return;
        }
        Log.Info("QB >> Admob HandleInitCompleteAction Ads Manager");
        if (!isInitilized)
            DesignEvent("AdMob:InitializedBeforeConsent");
        isInitilized = true;
        // One ready adapter is enough: with one ready and one not, the start counts as complete.
        // With an empty list, or none ready, isInitComplete stays false and no load is scheduled.
        foreach (var a in statuses)
        {
            if (!a.Ready)
            {
                Log.Info("QB >> Admob Adapter: " + a.Name + " : not ready, Description: " + a.Description + ", Latency: " + a.Latency);
                DesignEvent("AdMob:Adapters:" + a.Name + ":NotReady");
            }
            else
            {
                Log.Info("QB >> Admob Adapter: " + a.Name + " is initialized.");
                isInitComplete = true;
                DesignEvent("AdMob:Adapters:" + a.Name + ":Ready");
            }
        }
        if (isInitComplete)
        {
            DesignEvent("AdMob:Initialized");
            StartRoutine(FirstLoad());
            openAdLoadTime = Now;
        }
        isInitCallSent = false;
    }

    private IEnumerator FirstLoad()
    {
        yield return new WaitForSeconds(1f);
        LoadAppOpenAd(0);
    }

    /// <summary>A load asked for again later.</summary>
    public void LoadAppOpenAd() => LoadAppOpenAd(0f);

    public void LoadAppOpenAd(float _delay)
    {
        Log.Info("QB >> Admob LoadAppOpenAd");
        if (!UserPrefs.canShowAppOpen)
        {
            Log.Info("QB >> Admob LoadAppOpenAd, canShowAppOpenAd=false, returning now");
            return;
        }
        // Nothing is queued when a load is in flight or an ad is in hand; the call is simply
        // dropped.
        if (isAppOpenAdRequested || isAppOpenAdLoaded)
            return;
        StartRoutine(LoadAppOpenAdRoutine(_delay));
    }

    private IEnumerator LoadAppOpenAdRoutine(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        // Checked again because several calls can be waiting out their delays at once, none of
        // them having set the flag. The first to wake sends the request and the others end here.
        if (isAppOpenAdRequested || isAppOpenAdLoaded)
        {
            Log.Info("QB >> Admob ShowAppOpenAd, AppOpenAd already loaded or requested, returning now");
            yield break;
        }
        // The previous ad is released only here, so a closed or expired one is kept until its
        // replacement is requested.
        appOpenAd?.Destroy();
        appOpenAd = null;
        isAppOpenAdRequested = true;
        Log.Info("QB >> Admob LoadAppOpenAdRoutine");
        DesignEvent("AdMob:AppOpenAd:Request");
        GAManager.Instance.NewAdEvent(GAAdAction.Request, GAAdType.AppOpen, "admob", "appOpenAd_LoadCall");
        sdk?.LoadAppOpenAd(GameKeys.GetAdmobAppOpenAdKey(isTestAd), (ad, error) => OnMain(() => OnAppOpenAdLoaded(ad, error)));
    }

    private void OnAppOpenAdLoaded(IAppOpenAd? ad, AdmobAdError? error)
    {
        if (error is not null || ad is null)
        {
            Log.Info("QB >> Admob OnAdFailedToLoadEvent:AppOpenAd");
            DesignEvent("AdMob:AppOpenAd:NoInventory");
            // No retry is scheduled here. Clearing the flag lets the next ShowAppOpenAd, finding
            // nothing loaded, ask for a load 4 s later.
            isAppOpenAdRequested = false;
            return;
        }
        isAppOpenAdRequested = false;
        isAppOpenAdLoaded = true;
        // Freshness counts from the arrival of the ad, not from its request.
        openAdLoadTime = Now;
        appOpenAd = ad;
        DesignEvent("AdMob:AppOpenAd:Loaded");
        Log.Info("QB >> Admob OnAdLoadedEvent:AppOpenAd");
        GAManager.Instance.NewAdEvent(GAAdAction.Loaded, GAAdType.AppOpen, "admob", "AppOpenAd_Loaded");
        // The first-launch show happens only if the ad arrives while the splash scene is still
        // active; a later arrival keeps the ad for an ordinary show.
        if (UserPrefs.isFirstLaunch && UserPrefs.appOpenFirstLaunch > 0 && !isFirstAOShown && Runtime.Scenes.ActiveScene.Name == GameBoot.SplashScene)
        {
            Log.Info("QB >> AppOpen FirstLaunch Show");
            ShowAppOpenAd();
            // Set even when a gate in ShowAppOpenAd turned the show down, so the first-launch show
            // is attempted once.
            isFirstAOShown = true;
        }
    }

    /// <summary>Shows the loaded ad when every gate passes: the remote switch, no other ad lately, a started network, a fresh ad, 10 s since the last show.</summary>
    public void ShowAppOpenAd()
    {
        if (!UserPrefs.canShowAppOpen)
            return;
        var max = AdsManager.Instance;
        // Without an ads manager there is no delay to respect and the gate passes.
        if (max is { _showAdDelay: > 0 })
        {
            Log.Info("QB >> Admob An Ad is already Open");
            return;
        }
        // Counts attempts that got past the first two gates; "Shown" further down counts those
        // that reach the ad itself.
        DesignEvent("AdMob:AppOpenAd:Show");
        if (!(isInitilized && isInitComplete))
        {
            Log.Info("QB >> Admob ShowAppOpenAd, AppOpenAd not loaded or Adsmanager not init, returning now");
            return;
        }
        if (!isAppOpenAdLoaded)
        {
            Log.Info("QB >> Admob ShowAppOpenAd, AppOpenAd not loaded, returning now");
            // Only a load is requested; this show is not repeated when the ad arrives.
            LoadAppOpenAd(4);
            return;
        }
        // An ad aged exactly 14,400 s is already expired: one loaded at 100 s can be shown until
        // just before 14,500 s.
        if (Now - openAdLoadTime >= AdLifetimeSeconds)
        {
            Log.Info("QB >> Admob ShowAppOpenAd, AppOpenAd expired, returning now");
            isAppOpenAdRequested = false;
            // Has to be cleared, or the load invoked in 10 s would return at once. If another show
            // attempt starts a load in the meantime, the invoked one finds it requested or loaded
            // and does nothing.
            isAppOpenAdLoaded = false;
            isAdOpen = false;
            isAdClosed = true;
            Invoke(nameof(LoadAppOpenAd), LoadAppOpenAd, 10f);
            return;
        }
        if (appOpenAd is not { } ad)
            return;
        // After a show at 50 s, an attempt at 59.9 s is refused and one at 60 s passes.
        if (Now - lastOpenAdShowTime < ShowSpacingSeconds)
        {
            Log.Info("QB >> Admob ShowAppOpenAd, Cant show AppOpenAd, 10 seconds delay");
            return;
        }
        if (max is { _showAdDelay: > 0 })
        {
            Log.Info("QB >> Admob ShowAppOpenAd, Cant show AppOpenAd, other Ad is Open");
            return;
        }
        Log.Info("QB >> Admob ShowAppOpenAd");
        isAppOpenAdRequested = false;
        isAdOpen = true;
        // Taken when the show is requested, so an attempt that then fails to present also starts
        // the 10 s spacing.
        lastOpenAdShowTime = Now;
        DesignEvent("AdMob:AppOpenAd:Shown");
        max?.SetShowAdDelay(AdsManager.ShowAdDelayAfterAd);
        // The handlers are attached before Show so that no event it raises is missed.
        ad.OnAdFullScreenContentClosed += () => OnMain(HandleAdDidDismissFullScreenContent);
        ad.OnAdFullScreenContentFailed += e => OnMain(() => HandleAdFailedToPresentFullScreenContent(e));
        ad.OnAdFullScreenContentOpened += () => OnMain(HandleAdDidPresentFullScreenContent);
        ad.OnAdPaid += v => OnMain(() => HandlePaidEvent(v));
        ad.Show();
    }

    private void HandleAdDidPresentFullScreenContent()
    {
        Log.Info("QB >> Admob HandleAdDidPresentFullScreenContent:appOpenAd");
        DesignEvent("AdMob:AppOpenAd:Opening");
        GAManager.Instance.NewAdEvent(GAAdAction.Show, GAAdType.AppOpen, "admob", "AppOpenAd");
        isAdOpen = true;
        isAppOpenAdRequested = false;
    }

    private void HandleAdDidDismissFullScreenContent()
    {
        Log.Info("QB >> Admob HandleAdDidDismissFullScreenContent:appOpenAd");
        isAdOpen = false;
        isAdClosed = true;
        isAppOpenAdRequested = false;
        // Cleared before LoadAppOpenAd, which returns without loading while this flag is set.
        isAppOpenAdLoaded = false;
        DesignEvent("AdMob:AppOpenAd:Closed");
        LoadAppOpenAd(4);
    }

    private void HandleAdFailedToPresentFullScreenContent(AdmobAdError? error)
    {
        Log.Info("QB >> Admob HandleAdFailedToPresentFullScreenContent:appOpenAd");
        if (error is not null)
            Log.Info("QB >> Admob HandleAdFailedToPresentFullScreenContent:appOpenAd, errorCode: " + error.Code + ", message: " + error.Message);
        // Leaves the same state as a normal close: the failed ad is not tried again, and a new one
        // is requested after 4 s.
        isAdOpen = false;
        isAdClosed = true;
        isAppOpenAdRequested = false;
        isAppOpenAdLoaded = false;
        DesignEvent("AdMob:AppOpenAd:FailedToShow");
        LoadAppOpenAd(4);
    }

    /// <summary>
    /// Clears only the on-screen flag; the load flags and the ad itself are untouched.
    /// </summary>
    public void PauseScreenEnable() => isAdOpen = false;

    protected override void Update() => DispatchRevenue();

    /// <summary>Hands a network callback to the main thread; without a network there is none to come.</summary>
    private void OnMain(Action action)
    {
        if (sdk is { } s)
            s.RunOnMainThread(() =>
            {
                // Tested when the queued action runs, not when it is queued, because the manager
                // may be destroyed in between.
                if (!IsDestroyed)
                    action();
            });
    }

    private static void DesignEvent(string id) => GAManager.Instance.NewDesignEvent(id);
}

using System.Collections;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Game.Prefs;

namespace Knockabout.Game.Services;

/// <summary>
/// The one door through which screens, the level and the shop reach ads: interstitials, rewarded
/// ads and the banner, over the mediation network in <see cref="sdk"/>. The contract callers rely
/// on: an interstitial request's continuation runs exactly once — at once, inside the call, when
/// no ad is shown, else in the first frame after the ad closed or as soon as it failed to show; a
/// reward is raised through <see cref="rewardUser"/> from the frame after the network reported it
/// (never during the ad, never when no ad was shown); while an ad is open game time stands still
/// and the game's sound is held. No operation returns an error, and every one is safe before the
/// network has started. Without a network (none installed, or no reachability) every request
/// takes the no-ad path.
/// </summary>
public sealed partial class AdsManager : SingletonBehaviour<AdsManager>
{
    /// <summary>Seconds the show-ad delay is set to by every full-screen show, a banner click and the privacy link.</summary>
    public const float ShowAdDelayAfterAd = 2f;

    /// <summary>Game seconds between two revenue dispatches.</summary>
    public const float PaidEventPeriod = 2f;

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

    /// <summary>One revenue report waiting for its destination: "iAd", "rAd" or "banner", and what the network said of the ad.</summary>
    public sealed record PaidEventArgs(string adType, MaxAdInfo adValue);

    /// <summary>True while a full-screen ad of this manager is on screen or being presented.</summary>
    public static bool isAdOpen;

    /// <summary>Unscaled seconds since start-up at which the last interstitial or rewarded ad closed.</summary>
    public static float iAd_showTime;

    /// <summary>A full-screen ad has just closed; the next update runs the continuation.</summary>
    public static bool isAdClosed;

    /// <summary>This manager has set the game's time scale to 0.</summary>
    public static bool isTimeScaleChanged;

    /// <summary>A reward is due; the next update raises it.</summary>
    public static bool callbackCalled;

    public static event CustomAdClosedCallback? customAdClosedCallback;
    public static event RewardUser? rewardUser;
    public static event OnBannerAdShow? onBannerShow;
#pragma warning disable CS0067, CS0414 // Declared for subscribers; nothing raises them.
    public static event OnBannerAdNotLoaded? onBannerNotLoaded;
    public static event ShowCallReceived? OnShowCallReceived;
#pragma warning restore CS0067, CS0414
    public static event AdOpened? OnAdOpened;

    /// <summary>While above 0 no app-open ad shows and <see cref="CanShowAd"/> is false; above 1 plain interstitials are refused. Counts down with game time.</summary>
    public float _showAdDelay;

    /// <summary>The mediation network; none means no ad is ever loaded.</summary>
    public IMediationSdk? sdk;

    /// <summary>The device's network state; none counts as no network.</summary>
    public INetworkReachability? reachability;

    /// <summary>Where revenue reports go.</summary>
    public IRevenueDestinations revenue = new LocalRevenueDestinations();

    public RewardsType rewardType = RewardsType.None;
    public RewardsType tryAgain_rewardType = RewardsType.None;
    public string tryAgain_placement = "";
    public bool isInitilized;
    public bool isInitCallSent;
    public bool _canShowBanner = true;
    public bool isBannerAdRequested;
    public bool isBannerLoaded;
    public int iAdRequestCount;
    public int rAdRequestCount;

    /// <summary>Use the test ad units.</summary>
    public bool isTestAd = true;

    /// <summary>The waiting indicator and the try-again panel; none is fine.</summary>
    public SceneObject? spinner;
    public SceneObject? tryAgainPanel;

    /// <summary>The app is in the background, as the network last reported.</summary>
    public bool currentAppstate;
    public string currentiAdPlacement = "";
    public string currentrAdPlacement = "";

    public Queue<PaidEventArgs> paidEventsFirebaseQueue = null!;
    public Queue<PaidEventArgs> paidEventsSolarQueue = null!;
    public float paidEventDelay = PaidEventPeriod;

    /// <summary>The time scale the game had when this manager froze it.</summary>
    private float _timeScaleBeforeAd = 1f;

    private bool _soundHeld;

    // An interstitial or a rewarded ad of this manager is on screen: asked to show and neither
    // closed nor failed yet. A refused or failed request for another ad meanwhile must not let the
    // game run on under it, and a close or failure the network reports twice must not end the ad
    // that came up after the first one: each kind answers only for its own ad on screen.
    private bool _interstitialOnScreen;
    private bool _rewardedOnScreen;

    // The rewarded ad on screen (or just closed) has not reported its reward yet; a second report
    // of the same reward pays nothing.
    private bool _rewardEarnable;

    private bool AdOnScreen => _interstitialOnScreen || _rewardedOnScreen;

    protected override bool SurvivesSceneLoads => true;

    private string InterstitialAdUnit => GameKeys.GetiAdKey(isTestAd);

    private string RewardedAdUnit => GameKeys.GetRewardedAdKey(isTestAd);

    private string BannerAdUnit => GameKeys.GetBannerAdKey(isTestAd);

    protected override void OnAwake()
    {
        Log.Info("QB >> AdsManager: Awake");
        isInitilized = false;
        paidEventsFirebaseQueue = new Queue<PaidEventArgs>();
        paidEventsSolarQueue = new Queue<PaidEventArgs>();
    }

    protected override void OnEnable() => Log.Info("QB >> AdsManager: OnEnable");

    protected override void Start()
    {
        currentAppstate = false;
        Log.Info("QB >> AdsManager: Start");
    }

    /// <summary>Starts the mediation network when there is one and a network to reach it over.</summary>
    public void InitializeAds() => Init();

    public void CheckInit()
    {
        if (!isInitilized)
            Init();
    }

    public void Init()
    {
        if (!IsInternetConnectivity())
        {
            Log.Info("QB >> AdsManager:No Internet");
            return;
        }
        if (isInitCallSent)
            return;
        isInitCallSent = true;
        if (isInitilized)
            return;
        sdk?.SetInvokeEventsOnMainThread(true);
        sdk?.InitializeSdk();
    }

    /// <summary>Marks the manager started and loads the first ads; the start-up calls it once the network reported it started (or at once without a network).</summary>
    public void HandleInitCompleteAction()
    {
        isInitCallSent = false;
        if (isInitilized)
        {
            Log.Info("QB >> AdsManager already initialized, returning now...");
            return;
        }
        Log.Info("QB >> HandleInitCompleteAction Ads Manager");
        DesignEvent("MAX:InitializedBeforeConsent");
        isInitilized = true;
        DesignEvent("MAX:Initialized");
        if (sdk is { } s)
        {
            s.OnApplicationStateChanged += OnAppStateChanged;
            SubscribeInterstitial(s);
            SubscribeRewarded(s);
            SubscribeBanner(s);
        }
        StartRoutine(FirstLoads());
    }

    private IEnumerator FirstLoads()
    {
        if (!isInitilized)
            yield break;
        yield return new WaitForSeconds(0.5f);
        LoadInterstitialAd(0);
        yield return new WaitForSeconds(1f);
        RequestAndLoadRewardedAd();
        yield return new WaitForSeconds(2f);
        RequestBannerAd();
    }

    public void SetUserConsent(bool consent)
    {
        Log.Info("QB >> SetUserConsent: " + Flag(consent));
        sdk?.SetHasUserConsent(consent);
        sdk?.SetDoNotSell(!consent);
    }

    /// <summary>The network's app-state report: true when the app went to the background.</summary>
    public void OnAppStateChanged(bool _state)
    {
        if (_state == currentAppstate)
        {
            Log.Info($"QB >> Appstate, Same State, Returning {Flag(_state)}");
            return;
        }
        currentAppstate = _state;
        Log.Info($"QB >> Appstate {Flag(_state)}");
        // Our own full-screen ad took the app to the background: no app-open ad over it.
        if (isAdOpen)
            return;
        Log.Info("QB >> OnAppStateChanged: " + Flag(_state));
        if (!UserPrefs.canShowAppOpen)
        {
            Log.Info("QB >> OnAppStateChanged canShowAppOpenAd:false, returning now");
            return;
        }
        // Game time stands still in the background, so this comes 0.2 s after the return.
        if (_state)
            Invoke(nameof(ShowAdmobAppOpen), ShowAdmobAppOpen, 0.2f);
    }

    public void ShowAdmobAppOpen() => AdsManagerAdmob.Instance?.ShowAppOpenAd();

    /// <summary>The network reported a reward (true): it is raised from the next update.</summary>
    public static void RewardedCallback(bool status)
    {
        if (!status)
        {
            Log.Info("QB >> RewardedCallback status false");
            return;
        }
        callbackCalled = true;
    }

    public void SetiAdTime() => iAd_showTime = Time.UnscaledTime;

    public bool IsInternetConnectivity() => reachability?.IsReachable ?? false;

    /// <summary>True when the app is in the foreground.</summary>
    public bool CheckAppStateForAd() => !currentAppstate;

    public bool CanShowAd() => _showAdDelay <= 0;

    public void SetShowAdDelay(float val) => _showAdDelay = val;

    static AdsManager() => RuntimeStatics.Register(ResetStatics);

    protected override void Update()
    {
        DeliverReward();
        HoldGameWhileAdOpen();
        if (isAdClosed)
        {
            isAdClosed = false;
            if (customAdClosedCallback is { } callback)
            {
                Log.Info("QB >> customAdClosedCallback on ad closed");
                customAdClosedCallback = null;
                callback();
            }
            HideSpinner();
        }
        if (_showAdDelay >= 0)
            _showAdDelay -= Time.DeltaTime;
        DispatchRevenue();
    }

    private void DeliverReward()
    {
        // A network may report the reward while its ad is still up; the player gets it once the ad is
        // gone, and not under an app-open ad that came up meanwhile either.
        if (!callbackCalled || isAdOpen || AdsManagerAdmob.Instance is { isAdOpen: true })
            return;
        Log.Info("QB >> Reward User via update: rewardType:" + rewardType);
        callbackCalled = false;
        var reward = rewardType;
        rewardType = RewardsType.None;
        rAdRequestCount = 0;
        if (reward != RewardsType.None)
            rewardUser?.Invoke(reward);
    }

    private void HoldGameWhileAdOpen()
    {
        if (isAdOpen)
        {
            if (!isTimeScaleChanged)
                _timeScaleBeforeAd = Time.TimeScale;
            isTimeScaleChanged = true;
            Time.TimeScale = 0f;
        }
        else if (isTimeScaleChanged)
        {
            Time.TimeScale = _timeScaleBeforeAd;
            isTimeScaleChanged = false;
        }
        // The sound waits with the game, also under an app-open ad.
        var hold = isAdOpen || AdsManagerAdmob.Instance is { isAdOpen: true };
        if (hold != _soundHeld)
        {
            _soundHeld = hold;
            Runtime.GetSystem<AudioSystem>().Held = hold;
        }
    }

    protected override void OnDestroy()
    {
        if (sdk is { } s && isInitilized)
        {
            s.OnApplicationStateChanged -= OnAppStateChanged;
            UnsubscribeInterstitial(s);
            UnsubscribeRewarded(s);
            UnsubscribeBanner(s);
        }
        // Our own runtime's clock: another one may be current while this one goes.
        if (isTimeScaleChanged && !Runtime.IsDisposed)
        {
            Runtime.Clock.TimeScale = _timeScaleBeforeAd;
            isTimeScaleChanged = false;
        }
        base.OnDestroy();
    }

    private void ShowSpinner() => spinner?.SetActive(true);

    internal void HideSpinner() => spinner?.SetActive(false);

    private static void DesignEvent(string id) => GAManager.Instance.NewDesignEvent(id);

    private static void AdEvent(GAAdAction action, GAAdType type, string placement) => GAManager.Instance.NewAdEvent(action, type, "max", placement);

    private static string Flag(bool value) => value ? "True" : "False";

    /// <summary>Drops every subscriber and puts the shared fields back to their start values, as at the start of a run.</summary>
    internal static void ResetStatics()
    {
        isAdOpen = false;
        iAd_showTime = 0;
        isAdClosed = false;
        isTimeScaleChanged = false;
        callbackCalled = false;
        customAdClosedCallback = null;
        rewardUser = null;
        onBannerShow = null;
        onBannerNotLoaded = null;
        OnShowCallReceived = null;
        OnAdOpened = null;
    }
}

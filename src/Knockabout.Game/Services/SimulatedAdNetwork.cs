using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Prefs;

namespace Knockabout.Game.Services;

/// <summary>
/// A simulated mediation network and app-open network that behave like real ones: they start
/// after a moment, loads answer after a delay with an ad or "no fill", shows sometimes fail,
/// rewarded ads pay when their countdown ends (or after the close), events now and then come
/// twice, impressions report test revenue, and "no network" stops it all. Everything it decides
/// comes from <see cref="AdNetworkSettings"/>, random numbers seeded from the run's own, and the
/// runtime's real clock, so a run with it replays exactly. Its answers and events are delivered
/// on the main thread from its frame (<see cref="Pump"/>), never inside the call that caused them.
/// With no <see cref="Presenter"/> a shown ad stays open until <see cref="CloseOpenAd"/>.
/// </summary>
public sealed class SimulatedAdNetwork : IMediationSdk, IAppOpenSdk, INetworkReachability
{
    public const string NetworkName = "AppLovin";

    private readonly Runtime _runtime;
    private readonly Rng _rng;
    private readonly List<(double At, int Order, Action Action)> _timers = new();
    private readonly Queue<Action> _events = new();
    private int _timerOrder;
    private bool _starting;
    private bool _interstitialLoading;
    private bool _interstitialReady;
    private bool _rewardedLoading;
    private bool _rewardedReady;
    private bool _bannerLoaded;
    private string _bannerUnit = "";
    private bool _appOpenStarted;
    private SimulatedAppOpenAd? _openAppAd;
    private bool _rewardEarned;

    /// <param name="seed">The network's own random numbers; a host draws it from the run's seeded ones.</param>
    public SimulatedAdNetwork(Runtime runtime, AdNetworkSettings settings, int seed)
    {
        _runtime = runtime;
        _rng = new Rng(seed);
        Settings = settings;
    }

    public AdNetworkSettings Settings { get; set; }

    public IAdPresenter? Presenter { get; set; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenTestAd? OpenAd { get; private set; }

    public bool BannerVisible { get; private set; }

    public bool IsInitialized { get; private set; }

    public bool IsReachable => !Settings.NoNetwork;

    public bool IsTablet => false;

    public bool HasUserConsent { get; private set; }

    public bool DoNotSell { get; private set; }

    /// <summary>Calls made to the network, in order ("LoadInterstitial", "ShowRewarded", …), for whoever checks it.</summary>
    public List<string> Calls { get; } = new();

    private double Now => _runtime.Clock.UnscaledTimeAsDouble;

    /// <summary>Puts the network's frame on a scene object of its own that lives across scene loads.</summary>
    public SimulatedAdNetwork Install()
    {
        var o = new SceneObject("AdNetwork");
        o.DontDestroyOnLoad();
        o.AddComponent<AdNetworkPump>().network = this;
        return this;
    }

    public event Action<MaxSdkConfiguration>? OnSdkInitialized;
    public event Action<bool>? OnApplicationStateChanged;
    public event Action<string, MaxAdInfo>? OnInterstitialLoaded;
    public event Action<string, MaxErrorInfo>? OnInterstitialLoadFailed;
    public event Action<string, MaxAdInfo>? OnInterstitialDisplayed;
    public event Action<string, MaxErrorInfo, MaxAdInfo>? OnInterstitialDisplayFailed;
    public event Action<string, MaxAdInfo>? OnInterstitialHidden;
    public event Action<string, MaxAdInfo>? OnInterstitialRevenuePaid;
    public event Action<string, MaxAdInfo>? OnRewardedLoaded;
    public event Action<string, MaxErrorInfo>? OnRewardedLoadFailed;
    public event Action<string, MaxAdInfo>? OnRewardedDisplayed;
    public event Action<string, MaxErrorInfo, MaxAdInfo>? OnRewardedDisplayFailed;
    public event Action<string, MaxAdInfo>? OnRewardedHidden;
    public event Action<string, MaxAdInfo>? OnRewardedReceivedReward;
    public event Action<string, MaxAdInfo>? OnRewardedRevenuePaid;
    public event Action<string, MaxAdInfo>? OnBannerLoaded;
    public event Action<string, MaxErrorInfo>? OnBannerLoadFailed;
    public event Action<string, MaxAdInfo>? OnBannerClicked;
    public event Action<string, MaxAdInfo>? OnBannerRevenuePaid;

    /// <summary>The network's frame: the open ad's countdown, answers that came due, then the events in the order they were raised.</summary>
    public void Pump()
    {
        if (OpenAd is { Closed: false } ad && !ad.CountdownDone)
        {
            ad.Remaining = MathF.Max(0f, ad.Remaining - _runtime.Clock.UnscaledDeltaTime);
            if (ad.CountdownDone && ad.Kind == TestAdKind.Rewarded)
            {
                _rewardEarned = true;
                if (!Settings.RewardAfterClose)
                    Raise(() => OnRewardedReceivedReward?.Invoke(RewardedUnit, Info(RewardedUnit, "REWARDED")));
            }
        }
        var now = Now;
        var due = _timers.Where(t => t.At <= now).OrderBy(t => t.At).ThenBy(t => t.Order).ToList();
        foreach (var t in due)
            _timers.Remove(t);
        foreach (var t in due)
            t.Action();
        // Events raised while these are handled wait for the next frame.
        var count = _events.Count;
        for (var i = 0; i < count; i++)
            _events.Dequeue()();
    }

    /// <summary>The app went to the background (true) or came back; reported to the ads manager from the next frame that runs.</summary>
    public void ReportApplicationState(bool paused) => Raise(() => OnApplicationStateChanged?.Invoke(paused), duplicable: false);

    /// <summary>Closes the full-screen ad on screen, as its close button does.</summary>
    public void CloseOpenAd()
    {
        if (OpenAd is not { Closed: false } ad)
            return;
        ad.Closed = true;
        OpenAd = null;
        Presenter?.Dismiss(ad);
        switch (ad.Kind)
        {
            case TestAdKind.Interstitial:
                Raise(() => OnInterstitialHidden?.Invoke(InterstitialUnit, Info(InterstitialUnit, "INTER")));
                break;
            case TestAdKind.Rewarded:
                Raise(() => OnRewardedHidden?.Invoke(RewardedUnit, Info(RewardedUnit, "REWARDED")));
                if (_rewardEarned && Settings.RewardAfterClose)
                    Raise(() => OnRewardedReceivedReward?.Invoke(RewardedUnit, Info(RewardedUnit, "REWARDED")));
                _rewardEarned = false;
                break;
            case TestAdKind.AppOpen:
                if (_openAppAd is { } appAd)
                    Raise(appAd.RaiseClosed);
                _openAppAd = null;
                break;
        }
    }

    /// <summary>Taps the banner.</summary>
    public void ClickBanner()
    {
        if (BannerVisible)
            Raise(() => OnBannerClicked?.Invoke(_bannerUnit, Info(_bannerUnit, "BANNER")));
    }

    public void SetInvokeEventsOnMainThread(bool value) => Calls.Add(nameof(SetInvokeEventsOnMainThread));

    public void InitializeSdk()
    {
        Calls.Add(nameof(InitializeSdk));
        if (Settings.NoNetwork || _starting)
            return;
        _starting = true;
        After(Settings.StartSeconds, () =>
        {
            IsInitialized = true;
            // The consent flow runs on the first start in a consent region; its answer is kept
            // on the device and read again at every later start.
            if (Settings.GdprRegion && PluginsManager.RecordedDecision() is null)
                AskConsent(error => ReportStarted());
            else
                ReportStarted();
        });
    }

    /// <summary>Raised when the consent flow needs the user's answer; the handler calls back with it (true: consent).</summary>
    public event Action<Action<bool>>? ConsentFormRequested;

    /// <summary>Shows the consent form to an existing user; <paramref name="done"/> gets true on an error (no form could be shown).</summary>
    public void ShowConsentForm(Action<bool> done)
    {
        Calls.Add(nameof(ShowConsentForm));
        AskConsent(done);
    }

    private void AskConsent(Action<bool> done)
    {
        void Answer(bool consent)
        {
            Log.Info($"Consent flow: the user {(consent ? "consents" : "refuses")}.");
            UserPrefs.SetValue(UserPrefs.GDPRConsentKey, consent);
            done(false);
        }
        if (Settings.ConsentAnswer is { } given)
            Answer(given);
        else if (ConsentFormRequested is { } ask)
            ask(Answer);
        else
            done(true);
    }

    private void ReportStarted()
    {
        var recorded = PluginsManager.RecordedDecision();
        var config = new MaxSdkConfiguration(Settings.GdprRegion, HasConsentDecision: recorded is not null, HasUserConsent: recorded ?? false);
        Raise(() => OnSdkInitialized?.Invoke(config), duplicable: false);
    }

    public void SetHasUserConsent(bool value) => HasUserConsent = value;

    public void SetDoNotSell(bool value) => DoNotSell = value;

    private string InterstitialUnit { get; set; } = "";

    private string RewardedUnit { get; set; } = "";

    public void LoadInterstitial(string adUnitId)
    {
        Calls.Add(nameof(LoadInterstitial));
        InterstitialUnit = adUnitId;
        if (_interstitialLoading)
            return;
        _interstitialLoading = true;
        Load(
            () =>
            {
                _interstitialLoading = false;
                _interstitialReady = true;
                Raise(() => OnInterstitialLoaded?.Invoke(adUnitId, Info(InterstitialUnit, "INTER")));
            },
            error =>
            {
                _interstitialLoading = false;
                Raise(() => OnInterstitialLoadFailed?.Invoke(adUnitId, error));
            });
    }

    public bool IsInterstitialReady(string adUnitId) => IsInitialized && _interstitialReady && OpenAd is null;

    public void ShowInterstitial(string adUnitId)
    {
        Calls.Add(nameof(ShowInterstitial));
        if (!IsInterstitialReady(adUnitId) || Draw(Settings.DisplayFailRate))
        {
            _interstitialReady = false;
            Raise(() => OnInterstitialDisplayFailed?.Invoke(adUnitId, new MaxErrorInfo(-23, "Ad failed to display"), Info(InterstitialUnit, "INTER")));
            return;
        }
        _interstitialReady = false;
        Open(new FullScreenTestAd(TestAdKind.Interstitial, AdsManager.Instance?.currentiAdPlacement ?? "", Settings.AdSeconds));
        var paid = Info(InterstitialUnit, "INTER", _rng.Range(0.002f, 0.02f));
        Raise(() => OnInterstitialDisplayed?.Invoke(adUnitId, paid));
        Raise(() => OnInterstitialRevenuePaid?.Invoke(adUnitId, paid));
    }

    public void LoadRewarded(string adUnitId)
    {
        Calls.Add(nameof(LoadRewarded));
        RewardedUnit = adUnitId;
        if (_rewardedLoading)
            return;
        _rewardedLoading = true;
        Load(
            () =>
            {
                _rewardedLoading = false;
                _rewardedReady = true;
                Raise(() => OnRewardedLoaded?.Invoke(adUnitId, Info(RewardedUnit, "REWARDED")));
            },
            error =>
            {
                _rewardedLoading = false;
                Raise(() => OnRewardedLoadFailed?.Invoke(adUnitId, error));
            });
    }

    public bool IsRewardedReady(string adUnitId) => IsInitialized && _rewardedReady && OpenAd is null;

    public void ShowRewarded(string adUnitId)
    {
        Calls.Add(nameof(ShowRewarded));
        if (!IsRewardedReady(adUnitId) || Draw(Settings.DisplayFailRate))
        {
            _rewardedReady = false;
            Raise(() => OnRewardedDisplayFailed?.Invoke(adUnitId, new MaxErrorInfo(-23, "Ad failed to display"), Info(RewardedUnit, "REWARDED")));
            return;
        }
        _rewardedReady = false;
        _rewardEarned = false;
        Open(new FullScreenTestAd(TestAdKind.Rewarded, AdsManager.Instance?.currentrAdPlacement ?? "", Settings.AdSeconds));
        var paid = Info(RewardedUnit, "REWARDED", _rng.Range(0.01f, 0.05f));
        Raise(() => OnRewardedDisplayed?.Invoke(adUnitId, paid));
        Raise(() => OnRewardedRevenuePaid?.Invoke(adUnitId, paid));
    }

    public void CreateBanner(string adUnitId, MaxBannerSettings settings)
    {
        Calls.Add(nameof(CreateBanner));
        _bannerUnit = adUnitId;
        Load(
            () =>
            {
                _bannerLoaded = true;
                Raise(() => OnBannerLoaded?.Invoke(adUnitId, Info(_bannerUnit, "BANNER")));
            },
            error => Raise(() => OnBannerLoadFailed?.Invoke(adUnitId, error)));
    }

    public void ShowBanner(string adUnitId)
    {
        Calls.Add(nameof(ShowBanner));
        if (!_bannerLoaded || BannerVisible)
            return;
        BannerVisible = true;
        Presenter?.SetBannerVisible(true);
        var paid = Info(_bannerUnit, "BANNER", _rng.Range(0.0002f, 0.001f));
        Raise(() => OnBannerRevenuePaid?.Invoke(adUnitId, paid));
    }

    public void HideBanner(string adUnitId)
    {
        Calls.Add(nameof(HideBanner));
        _bannerLoaded = false;
        if (!BannerVisible)
            return;
        BannerVisible = false;
        Presenter?.SetBannerVisible(false);
    }

    public void SetRaiseAdEventsOnUnityMainThread(bool value)
    {
    }

    public void SetiOSAppPauseOnBackground(bool value)
    {
    }

    public void SetRequestConfiguration(IReadOnlyList<string> testDeviceIds)
    {
    }

    public void Initialize(Action<IReadOnlyList<AdmobAdapterStatus>> onComplete)
    {
        Calls.Add("InitializeAppOpen");
        if (Settings.NoNetwork)
            return;
        After(Settings.StartSeconds, () =>
        {
            _appOpenStarted = true;
            onComplete([new AdmobAdapterStatus(SimulatedAppOpenAd.AdapterClassName, true, "Ready", 12)]);
        });
    }

    public void LoadAppOpenAd(string adUnitId, Action<IAppOpenAd?, AdmobAdError?> onLoaded)
    {
        Calls.Add(nameof(LoadAppOpenAd));
        if (!_appOpenStarted || Settings.NoNetwork)
        {
            After(Settings.MinLoadSeconds, () => onLoaded(null, new AdmobAdError(2, "Network error")));
            return;
        }
        After(LoadDelay(), () =>
        {
            if (Settings.NoNetwork || !Draw(Settings.FillRate))
                onLoaded(null, new AdmobAdError(3, "No fill"));
            else
                onLoaded(new SimulatedAppOpenAd(this), null);
        });
    }

    public void RunOnMainThread(Action action) => _events.Enqueue(action);

    internal void ShowAppOpen(SimulatedAppOpenAd ad)
    {
        Calls.Add("ShowAppOpen");
        if (ad.Destroyed || OpenAd is not null || Draw(Settings.DisplayFailRate))
        {
            Raise(() => ad.RaiseFailed(new AdmobAdError(-1, "Ad failed to show")));
            return;
        }
        _openAppAd = ad;
        Open(new FullScreenTestAd(TestAdKind.AppOpen, "AppOpenAd", Settings.AdSeconds));
        var micros = (long)_rng.Range(2000, 15001);
        Raise(ad.RaiseOpened);
        Raise(() => ad.RaisePaid(new AdmobAdValue(micros, "USD", 1)));
    }

    private void Open(FullScreenTestAd ad)
    {
        OpenAd = ad;
        Presenter?.Present(ad);
    }

    private void Load(Action filled, Action<MaxErrorInfo> failed)
    {
        if (!IsInitialized || Settings.NoNetwork)
        {
            After(Settings.MinLoadSeconds, () => failed(new MaxErrorInfo(-1009, "No network")));
            return;
        }
        After(LoadDelay(), () =>
        {
            if (Settings.NoNetwork)
                failed(new MaxErrorInfo(-1009, "No network"));
            else if (Draw(Settings.FillRate))
                filled();
            else
                failed(new MaxErrorInfo(204, "No fill"));
        });
    }

    private float LoadDelay() => _rng.Range(Settings.MinLoadSeconds, MathF.Max(Settings.MinLoadSeconds, Settings.MaxLoadSeconds));

    private bool Draw(float chance) => chance >= 1f || (chance > 0f && _rng.Value < chance);

    private void After(float seconds, Action action) => _timers.Add((Now + MathF.Max(0f, seconds), _timerOrder++, action));

    private void Raise(Action raise, bool duplicable = true)
    {
        _events.Enqueue(raise);
        if (duplicable && Draw(Settings.DuplicateCallbackRate))
            _events.Enqueue(raise);
    }

    private static MaxAdInfo Info(string adUnit, string format, double revenue = 0) => new(NetworkName, adUnit, format, revenue);
}

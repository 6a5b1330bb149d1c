using System.Collections;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Game.Boot;
using Knockabout.Game.Prefs;

namespace Knockabout.Game.Services;

/// <summary>
/// The start-up scene's service start: the mediation network starts (with network access) and
/// reports the consent region and the user's decision; the consent is stored and passed on; the
/// splash bar, analytics and Firebase start; then, one second apart, the ads manager, the app-open
/// network, the attribution service and the notifications; 9.5 s after the consent the gameplay
/// scene loads, once. Lives across the scene load.
/// </summary>
public sealed class PluginsManager : SingletonBehaviour<PluginsManager>
{
    /// <summary>Consent given, or no decision recorded.</summary>
    public const int ConsentGiven = 3;

    /// <summary>A decision recorded, and it was a refusal.</summary>
    public const int ConsentRefused = 2;

    public AdsManager? adsManager;
    public AdsManagerAdmob? adsManagerAdmob;

    /// <summary>The scene the routine loads at its end; none (a test rig without scenes) loads nothing.</summary>
    public string? gameplayScene;

    /// <summary>
    /// Seconds between two steps of the start-up routine (1 s). A tester's quick start shortens it;
    /// the steps and their order stay the same.
    /// </summary>
    public float stepSeconds = 1f;

    /// <summary>The store's name for the start-up log line.</summary>
    public string platformName = "Desktop";

    public bool isGDPRArea;
    public bool solarGDPRCheck;

    /// <summary>Firebase's four consent types (analytics storage, ad storage, ad user data, ad personalization) as last set.</summary>
    public bool? firebaseConsentGranted;

    /// <summary>True once the gameplay scene's load has been started, so it is started at most once.</summary>
    public bool _isSceneLoaded;

    /// <summary>How many times the start-up routine has been started (each consent report starts it).</summary>
    public int RoutinesStarted { get; private set; }

    private bool _subscribed;

    protected override bool SurvivesSceneLoads => true;

    /// <summary>Firebase has started; mirrors the analytics wrapper's own flag.</summary>
    public static bool isFirebaseInitialized => FirebaseAnalyticsManager.isFirebaseInitialized;

    protected override void OnEnable() => Subscribe();

    // Also from Start: the managers are assigned after the behaviour is added, so after its first OnEnable.
    private void Subscribe()
    {
        if (adsManager?.sdk is { } sdk && !_subscribed)
        {
            sdk.OnSdkInitialized += OnSdkInitialized;
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed && adsManager?.sdk is { } sdk)
            sdk.OnSdkInitialized -= OnSdkInitialized;
        _subscribed = false;
    }

    protected override void Start()
    {
        Log.Info("QB >> Platform is " + platformName);
        Subscribe();
        if (adsManager is not null && adsManager.IsInternetConnectivity())
            adsManager.Init();
        else
            OnSdkInitialized(null);
    }

    /// <summary>The mediation network's report that it started; also called at once without a network.</summary>
    public void OnSdkInitialized(MaxSdkConfiguration? configuration)
    {
        if (configuration is { IsGdprRegion: true })
        {
            isGDPRArea = true;
            if (!configuration.HasUserConsent)
                solarGDPRCheck = true;
        }
        if (configuration is { HasConsentDecision: true })
            UserPrefs.SetGDPRConsent(configuration.HasUserConsent ? ConsentGiven : ConsentRefused);
        else if (configuration is null && RecordedDecision() is { } recorded)
            // Without a network the decision the device recorded at an earlier start still holds.
            UserPrefs.SetGDPRConsent(recorded ? ConsentGiven : ConsentRefused);
        else
            UserPrefs.SetGDPRConsent(ConsentGiven);
        // The recorded answer goes on: passing "given" here would turn a refusal into a consent.
        ConsentCallback(UserPrefs.GDPRConsentValue);
    }

    /// <summary>Records <paramref name="consentStatus"/> and starts everything else.</summary>
    public void ConsentCallback(int consentStatus)
    {
        Log.Info("QB >> ConsentCallback : " + consentStatus);
        UserPrefs.SetGDPRConsent(consentStatus);
        UserPrefs.SetValue(UserPrefs.GDPRConsentKey, UserPrefs.GDPRConsentStatus);
        adsManager?.SetUserConsent(true);
        SplashManager.Instance?.LoadGame();
        // Starting the service reads the remote configuration and reports it ("updated").
        GAManager.Instance.InitGA();
        InitFirebase();
        RoutinesStarted++;
        StartRoutine(StartUpRoutine());
    }

    /// <summary>Starts Firebase once, when there is a network.</summary>
    public void InitFirebase()
    {
        if (isFirebaseInitialized || adsManager is null || !adsManager.IsInternetConnectivity())
            return;
        firebaseConsentGranted = UserPrefs.GDPRConsentValue != ConsentRefused;
        FirebaseAnalyticsManager.isFirebaseInitialized = true;
        Log.Info("QB >> Firebase Initialized");
        FirebaseAnalyticsManager.Instance.LogEvent("SessionStart", "session", "start");
    }

    /// <summary>Starts the attribution service once; the stand-in behind the ads manager's revenue reports writes "QB >> InitSolarSDK".</summary>
    public void InitSolarSDK()
    {
        // The stand-in takes no GDPR flag (solarGDPRCheck): it records nothing personal.
        if (adsManager?.revenue is { IsSolarEngineInitialized: false } attribution)
            attribution.InitSolarSDK();
    }

    private IEnumerator StartUpRoutine()
    {
        yield return new WaitForSeconds(0.5f * stepSeconds);
        Log.Info("QB >> Initializing Ads");
        if (adsManager is null)
        {
            yield return new WaitForSeconds(stepSeconds);
            adsManager = AdsManager.Instance;
        }
        adsManager?.HandleInitCompleteAction();
        yield return new WaitForSeconds(stepSeconds);
        adsManagerAdmob?.Init();
        yield return new WaitForSeconds(stepSeconds);
        Log.Info("QB >> Initializing SolarEngine");
        InitSolarSDK();
        yield return new WaitForSeconds(stepSeconds);
        StartNotifications();
        yield return new WaitForSeconds(4f * stepSeconds);
        if (_isSceneLoaded)
            yield break;
        _isSceneLoaded = true;
        yield return new WaitForSeconds(2f * stepSeconds);
        if (gameplayScene is { } scene)
        {
            Log.Info($"Loading {scene}");
            Runtime.Scenes.LoadSceneAsync(scene);
        }
    }

    // The local notifications are scheduled from here: their default set, once a run.
    private static void StartNotifications() => MobileNotificationManager.Instance?.SetDefaultNotification();

    /// <summary>Shows the consent form again in a consent region; elsewhere runs <paramref name="consentUpdatedCallback"/> at once.</summary>
    public void WihtdrawConsent(Action? consentUpdatedCallback)
    {
        if (isGDPRArea && adsManager?.sdk is SimulatedAdNetwork network)
            network.ShowConsentForm(error =>
            {
                if (error)
                    adsManager.HideSpinner();
                else
                    consentUpdatedCallback?.Invoke();
            });
        else
            consentUpdatedCallback?.Invoke();
    }

    /// <summary>The decision a consent flow recorded on this device at an earlier start, or null when none.</summary>
    public static bool? RecordedDecision()
        => Runtime.Current.Store.HasKey(UserPrefs.GDPRConsentKey) ? UserPrefs.GetValue(UserPrefs.GDPRConsentKey, false) : null;
}

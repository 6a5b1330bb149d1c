using System.Collections;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Game.Prefs;

namespace Knockabout.Game.Services;

/// <summary>
/// Brings the two ads managers up in their order: the mediation network starts (with network
/// access) and reports its consent region; the consent is stored and passed on; 0.5 s later the
/// ads manager counts as started and loads its first ads, 1 s after that the app-open network
/// starts, and 2 s later the reminders are scheduled. Without network access the start goes on
/// at once without the mediation network. Lives on the ads manager's object, across the scene load.
/// </summary>
public sealed class AdsStartUp : Behaviour
{
    public AdsManager? ads;
    public AdsManagerAdmob? admob;

    private bool _subscribed;
    private bool _started;

    protected override void Start()
    {
        if (ads is null)
            return;
        if (ads.IsInternetConnectivity() && ads.sdk is { } sdk)
        {
            sdk.OnSdkInitialized += OnSdkInitialized;
            _subscribed = true;
            ads.Init();
        }
        else
            OnSdkInitialized(null);
    }

    /// <summary>The mediation network's report that it started; also called at once without a network.</summary>
    public void OnSdkInitialized(MaxSdkConfiguration? configuration)
    {
        if (configuration is { HasConsentDecision: true })
            UserPrefs.SetGDPRConsent(configuration.HasUserConsent ? 3 : 2);
        else
            UserPrefs.SetGDPRConsent(3);
        Log.Info("QB >> ConsentCallback : 3");
        ads?.SetUserConsent(true);
        // A second report passes the consent on again; the managers start once.
        if (_started)
            return;
        _started = true;
        StartRoutine(StartManagers());
    }

    private IEnumerator StartManagers()
    {
        yield return new WaitForSeconds(0.5f);
        Log.Info("QB >> Initializing Ads");
        ads?.HandleInitCompleteAction();
        yield return new WaitForSeconds(1f);
        admob?.Init();
        yield return new WaitForSeconds(2f);
        MobileNotificationManager.Instance?.SetDefaultNotification();
    }

    protected override void OnDestroy()
    {
        if (_subscribed && ads?.sdk is { } sdk)
            sdk.OnSdkInitialized -= OnSdkInitialized;
    }
}

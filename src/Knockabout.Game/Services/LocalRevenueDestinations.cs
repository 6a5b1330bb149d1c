using Knockabout.Engine.Diagnostics;
using Knockabout.Game.Prefs;

namespace Knockabout.Game.Services;

/// <summary>
/// The desktop's revenue destinations: Firebase through <see cref="FirebaseAnalyticsManager"/>, and
/// a local attribution stand-in that starts when asked (the start-up, or the first revenue report)
/// and writes its first-open events and each impression to the analytics log as "solar" events.
/// </summary>
public sealed class LocalRevenueDestinations : IRevenueDestinations
{
    public bool IsFirebaseInitialized => FirebaseAnalyticsManager.isFirebaseInitialized;

    // A start without network leaves Firebase off; a revenue report asks again once there is one.
    public void InitFirebase() => PluginsManager.Instance?.InitFirebase();

    public void LogFirebaseEvent(string eventName, IReadOnlyList<Parameter> parameters) => FirebaseAnalyticsManager.Instance.LogEvent(eventName, parameters);

    public bool IsSolarEngineInitialized { get; private set; }

    public void InitSolarSDK()
    {
        if (IsSolarEngineInitialized)
            return;
        Log.Info("QB >> InitSolarSDK");
        // The stand-in starts at once and reports success, as the service's start-completed callback does.
        OnSolarInitCallback(0);
    }

    /// <summary>The attribution service's start-completed answer: on success, and on the app's first launch only, the first-open events.</summary>
    public void OnSolarInitCallback(int code)
    {
        Log.Info("QB >> OnSolarInitCallback  code : " + code);
        if (code != 0)
            return;
        IsSolarEngineInitialized = true;
        if (!UserPrefs.isFirstLaunch)
            return;
        AnalyticsLog.Current.Record("solar", "firstOpen", new Dictionary<string, object?>(StringComparer.Ordinal) { ["isInit"] = "true" });
        AnalyticsLog.Current.Record("solar", "firstAppOpen");
    }

    public void TrackAdImpression(IReadOnlyList<Parameter> attributes)
    {
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var a in attributes)
            fields[a.Name] = a.Value;
        AnalyticsLog.Current.Record("solar", "adImpression", fields);
    }
}

using Knockabout.Engine.Diagnostics;

namespace Knockabout.Game.Services;

/// <summary>
/// The desktop's revenue destinations: Firebase through <see cref="FirebaseAnalyticsManager"/>, and
/// a local attribution stand-in that starts on the first request and writes each impression to the
/// analytics log as a "solar" event.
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
        IsSolarEngineInitialized = true;
    }

    public void TrackAdImpression(IReadOnlyList<Parameter> attributes)
    {
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var a in attributes)
            fields[a.Name] = a.Value;
        AnalyticsLog.Current.Record("solar", "adImpression", fields);
    }
}

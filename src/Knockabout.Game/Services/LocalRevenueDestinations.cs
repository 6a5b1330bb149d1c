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

    public void InitFirebase()
    {
        // Firebase starts with the splash on the desktop; a request after that changes nothing.
    }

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

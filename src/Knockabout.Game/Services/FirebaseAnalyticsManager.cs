using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Services;

/// <summary>
/// The game's front to Firebase Analytics. Events reach the service only once Firebase has
/// started; earlier ones are dropped with a warning. Made on first use on its own scene object,
/// which survives scene loads.
/// </summary>
public sealed class FirebaseAnalyticsManager : SingletonBehaviour<FirebaseAnalyticsManager>
{
    public const string NotInitializedMessage = "Cannot log Firebase event, firebase not initialzed...";

    /// <summary>Set by the service start-up once Firebase has started.</summary>
    public static bool isFirebaseInitialized;

    // Each run starts Firebase afresh in its boot.
    static FirebaseAnalyticsManager() => RuntimeStatics.Register(() => isFirebaseInitialized = false);

    protected override bool SurvivesSceneLoads => true;

    /// <summary>The live manager, made on first use.</summary>
    public static new FirebaseAnalyticsManager Instance
        => SingletonBehaviour<FirebaseAnalyticsManager>.Instance ?? new SceneObject(nameof(FirebaseAnalyticsManager)).AddComponent<FirebaseAnalyticsManager>();

    public void LogEvent(string eventName, IReadOnlyList<Parameter> parameters) => Send(eventName, parameters);

    public void LogEvent(string eventName) => Send(eventName, []);

    public void LogEvent(string eventName, string parameterName, int parameterValue) => Send(eventName, [new Parameter(parameterName, (object)parameterValue)]);

    public void LogEvent(string eventName, string parameterName, long parameterValue) => Send(eventName, [new Parameter(parameterName, parameterValue)]);

    public void LogEvent(string eventName, string parameterName, double parameterValue) => Send(eventName, [new Parameter(parameterName, parameterValue)]);

    public void LogEvent(string eventName, string parameterName, string parameterValue) => Send(eventName, [new Parameter(parameterName, parameterValue)]);

    private static void Send(string eventName, IReadOnlyList<Parameter> parameters)
    {
        if (!isFirebaseInitialized)
        {
            Log.Warning(NotInitializedMessage);
            return;
        }
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in parameters)
            fields[p.Name] = p.Value;
        AnalyticsLog.Current.Record("firebase", eventName, fields.Count > 0 ? fields : null);
    }
}

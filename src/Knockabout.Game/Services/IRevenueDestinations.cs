namespace Knockabout.Game.Services;

/// <summary>
/// Where ad revenue goes: Firebase Analytics and the attribution service. Either may not have
/// started yet; the ads managers keep their records until it has.
/// </summary>
public interface IRevenueDestinations
{
    bool IsFirebaseInitialized { get; }

    /// <summary>Asks for Firebase to start (it may take a while or fail).</summary>
    void InitFirebase();

    /// <summary>Sends one Firebase event with its parameters in order.</summary>
    void LogFirebaseEvent(string eventName, IReadOnlyList<Parameter> parameters);

    bool IsSolarEngineInitialized { get; }

    /// <summary>Asks for the attribution service to start.</summary>
    void InitSolarSDK();

    /// <summary>Reports one ad impression with its attributes in order.</summary>
    void TrackAdImpression(IReadOnlyList<Parameter> attributes);
}

namespace Knockabout.Game.Services;

/// <summary>
/// What the game needs of the GameAnalytics service: start-up with its keys, design and
/// progression events, and the remote configuration. The desktop provides a local stand-in.
/// </summary>
public interface IGameAnalyticsService
{
    bool IsInitialized { get; }

    /// <summary>Starts the service for the Android entry of its settings.</summary>
    void Initialize(string gameKey, string secretKey);

    void NewDesignEvent(string eventId);

    void NewProgressionEvent(GAProgressionStatus status, string progression01, string progression02, string progression03, int score);

    /// <summary>An ad event: what happened, to which kind of ad, from which network, at which placement.</summary>
    void NewAdEvent(GAAdAction adAction, GAAdType adType, string adSdkName, string adPlacement);

    /// <summary>True once the remote configuration has arrived.</summary>
    bool IsRemoteConfigsReady();

    /// <summary>The remote value of <paramref name="key"/>, or <paramref name="defaultValue"/> when the configuration has none.</summary>
    string GetRemoteConfigsValueAsString(string key, string defaultValue);

    /// <summary>Raised on the main thread each time the remote configuration changes.</summary>
    event Action? OnRemoteConfigsUpdated;
}

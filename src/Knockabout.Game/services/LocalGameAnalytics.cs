using System.Text.Json;
using Knockabout.Engine;

namespace Knockabout.Game;

/// <summary>
/// The GameAnalytics stand-in: events go to <see cref="AnalyticsLog"/>; the remote configuration
/// is a set of string values, read from a JSON object file (key to string or number) when one is
/// given. Events sent before start-up are recorded too, as the real service queues them.
/// </summary>
public sealed class LocalGameAnalytics : IGameAnalyticsService
{
    /// <summary>The remote configuration's file in the data folder: a JSON object of key to string or number.</summary>
    public const string RemoteConfigFileName = "remote_config.json";

    private readonly Dictionary<string, string> _remote = new(StringComparer.Ordinal);
    private bool _remoteReady;

    public bool IsInitialized { get; private set; }

    public event Action? OnRemoteConfigsUpdated;

    public void Initialize(string gameKey, string secretKey)
    {
        // The keys only identify the game to the real service; they are never recorded.
        _ = gameKey;
        _ = secretKey;
        IsInitialized = true;
    }

    public void NewDesignEvent(string eventId) => AnalyticsLog.Current.Record("design", eventId);

    public void NewProgressionEvent(GAProgressionStatus status, string progression01, string progression02, string progression03, int score)
    {
        var id = $"{status}:{progression01}:{progression02}:{progression03}";
        AnalyticsLog.Current.Record("progression", id, new Dictionary<string, object?>
        {
            ["status"] = status.ToString(),
            ["progression01"] = progression01,
            ["progression02"] = progression02,
            ["progression03"] = progression03,
            ["score"] = score,
        });
    }

    public bool IsRemoteConfigsReady() => _remoteReady;

    public string GetRemoteConfigsValueAsString(string key, string defaultValue)
        => _remote.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Replaces the remote configuration and reports the update, as the service does when new values arrive.</summary>
    public void SetRemoteConfig(IReadOnlyDictionary<string, string> values)
    {
        _remote.Clear();
        foreach (var (k, v) in values)
            _remote[k] = v;
        _remoteReady = true;
        OnRemoteConfigsUpdated?.Invoke();
    }

    /// <summary>
    /// Reads the remote configuration from a JSON object file. A missing file leaves the
    /// configuration not ready (the defaults apply); a broken one is reported and ignored.
    /// </summary>
    public void LoadRemoteConfig(string path)
    {
        if (!File.Exists(path))
            return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{path}: the remote configuration must be a JSON object; ignored.");
                return;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            SetRemoteConfig(values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"{path}: the remote configuration cannot be read ({e.Message}); the defaults apply.");
        }
    }
}

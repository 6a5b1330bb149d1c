using System.Text;
using System.Text.Json;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Storage;

namespace Knockabout.Game.Services;

/// <summary>
/// The GameAnalytics stand-in: events go to <see cref="AnalyticsLog"/>; the remote configuration
/// is a set of string values, read from a JSON object file (key to string or number) when one is
/// given. Events sent before start-up are recorded too, as the real service queues them.
/// </summary>
public sealed class LocalGameAnalytics : IGameAnalyticsService
{
    /// <summary>The remote configuration's file in the data folder: a JSON object of key to string or number.</summary>
    public const string RemoteConfigFileName = "remote_config.json";

    /// <summary>The largest remote configuration that is read; six keys take a few dozen bytes.</summary>
    public const long MaxRemoteConfigBytes = 1L << 20;

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, string> _remote = new(StringComparer.Ordinal);
    private bool _remoteReady;
    private (FileKind Kind, long Length, long LastWriteTicks) _stamp;

    public bool IsInitialized { get; private set; }

    public event Action? OnRemoteConfigsUpdated;

    /// <summary>The remote configuration's file, read when the service starts; none keeps the configuration not ready.</summary>
    public string? RemoteConfigPath { get; set; }

    /// <summary>
    /// Whether a change to <see cref="RemoteConfigPath"/> while the game runs is read again (on
    /// the runtime's real clock, once a second). Off where a run must depend on nothing but its
    /// recorded start.
    /// </summary>
    public bool WatchesRemoteConfig { get; set; } = true;

    /// <summary>
    /// Starts the service: reads the remote configuration file and reports the update, also when
    /// there is no usable file (the configuration is then not ready, and the reader asks again).
    /// </summary>
    public void Initialize(string gameKey, string secretKey)
    {
        // The keys only identify the game to the real service; they are never recorded.
        _ = gameKey;
        _ = secretKey;
        if (IsInitialized)
            return;
        IsInitialized = true;
        if (RemoteConfigPath is not { } path)
            return;
        _stamp = FileProbe.StampOf(path);
        if (!LoadRemoteConfig(path))
            OnRemoteConfigsUpdated?.Invoke();
        if (WatchesRemoteConfig)
            RemoteConfigWatcher.Watch(this);
    }

    /// <summary>
    /// Reads the remote configuration again when its file's size or last write has changed since
    /// the last look, and reports the update. A file that went or that cannot be read now keeps
    /// the values there are, with a line in the log. True when new values were taken.
    /// </summary>
    public bool PollRemoteConfig()
    {
        if (RemoteConfigPath is not { } path)
            return false;
        var stamp = FileProbe.StampOf(path);
        if (stamp == _stamp)
            return false;
        _stamp = stamp;
        if (stamp.Kind == FileKind.Missing)
        {
            Log.Info($"{path} is gone; the remote configuration keeps its values.");
            return false;
        }
        Log.Info($"{path} changed; the remote configuration is read again.");
        return LoadRemoteConfig(path);
    }

    public void NewDesignEvent(string eventId) => AnalyticsLog.Current.Record("design", eventId);

    public void NewAdEvent(GAAdAction adAction, GAAdType adType, string adSdkName, string adPlacement)
        => AnalyticsLog.Current.Record("ad", $"{adAction}:{adType}:{adSdkName}:{adPlacement}", new Dictionary<string, object?>
        {
            ["action"] = adAction.ToString(),
            ["adType"] = adType.ToString(),
            ["adSdkName"] = adSdkName,
            ["adPlacement"] = adPlacement,
        });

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
    /// configuration not ready (the defaults apply); a broken one — also one that is not UTF-8 text,
    /// holds half a surrogate pair, is over <see cref="MaxRemoteConfigBytes"/> or is not a regular
    /// file — is reported and ignored. The file is only read, never moved: it is the player's own.
    /// True when its values were taken (and the update reported).
    /// </summary>
    public bool LoadRemoteConfig(string path)
    {
        if (FileProbe.KindOf(path) == FileKind.Missing)
            return false;
        try
        {
            var bytes = FileProbe.ReadAtMost(path, MaxRemoteConfigBytes)
                ?? throw new IOException($"it is larger than {MaxRemoteConfigBytes >> 10} KiB");
            s_strictUtf8.GetCharCount(bytes);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{path}: the remote configuration must be a JSON object; ignored.");
                return false;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            SetRemoteConfig(values);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Warn(path, e.Message);
        }
        catch (DecoderFallbackException)
        {
            Warn(path, "it is not UTF-8 text");
        }
        catch (InvalidOperationException)
        {
            // The reader takes a "\ud800" escape on its own; turning it into a string fails.
            Warn(path, "a key or string holds half of a surrogate pair");
        }
        return false;
    }

    private void Warn(string path, string reason)
        => Log.Warning($"{path}: the remote configuration cannot be read ({reason}); {(_remoteReady ? "its last values stay" : "the defaults apply")}.");
}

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
    /// </summary>
    public void LoadRemoteConfig(string path)
    {
        if (FileProbe.KindOf(path) == FileKind.Missing)
            return;
        try
        {
            var bytes = FileProbe.ReadAtMost(path, MaxRemoteConfigBytes)
                ?? throw new IOException($"it is larger than {MaxRemoteConfigBytes >> 10} KiB");
            s_strictUtf8.GetCharCount(bytes);
            using var doc = JsonDocument.Parse(bytes);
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
    }

    private static void Warn(string path, string reason)
        => Log.Warning($"{path}: the remote configuration cannot be read ({reason}); the defaults apply.");
}

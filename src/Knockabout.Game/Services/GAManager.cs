using System.Globalization;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Prefs;

namespace Knockabout.Game.Services;

/// <summary>
/// The game's front to the GameAnalytics service: design, progression and error events, and the
/// remote configuration that tunes ad pacing. Made on first use on its own scene object, which
/// survives scene loads.
/// </summary>
public sealed class GAManager : SingletonBehaviour<GAManager>
{
    /// <summary>Seconds between two reads of a remote configuration that is not ready yet.</summary>
    public const float RemoteConfigRetrySeconds = 15f;

    /// <summary>The service the events go to; the local stand-in unless the host installs another.</summary>
    public IGameAnalyticsService service = new LocalGameAnalytics();

    private bool _subscribed;

    protected override bool SurvivesSceneLoads => true;

    /// <summary>The live manager, made on first use.</summary>
    public static new GAManager Instance => SingletonBehaviour<GAManager>.Instance ?? new SceneObject(nameof(GAManager)).AddComponent<GAManager>();

    /// <summary>Starts the service with the build's analytics keys (<see cref="GameKeys"/>, never logged) and sends "GameStart".</summary>
    public void InitGA()
    {
        // Subscribed before the start, which may report the remote configuration at once.
        if (!_subscribed)
        {
            service.OnRemoteConfigsUpdated += OnGACongfigValueUpdated;
            _subscribed = true;
        }
        service.Initialize(GameKeys.GetGAGameKey(), GameKeys.GetGASecretKey());
        NewDesignEvent("GameStart");
    }

    public void NewDesignEvent(string message) => service.NewDesignEvent(message);

    public void NewAdEvent(GAAdAction adAction, GAAdType adType, string adSdkName, string adPlacement)
        => service.NewAdEvent(adAction, adType, adSdkName, adPlacement);

    public void NewErrorEvent(string message) => service.NewDesignEvent("DebugError:" + message);

    public void LogProgressionEvent(GAProgressionStatus status, string world, string point, string phase, int prize)
        => service.NewProgressionEvent(status, world, point, phase, prize);

    public void OnGACongfigValueUpdated() => GetRemoteConfigValue();

    /// <summary>Applies the six remote keys to the preferences' switches, or tries again in 15 s when the configuration is not ready.</summary>
    public void GetRemoteConfigValue()
    {
        if (!service.IsRemoteConfigsReady())
        {
            Invoke(nameof(OnGACongfigValueUpdated), OnGACongfigValueUpdated, RemoteConfigRetrySeconds);
            return;
        }
        var canShowAO = ReadInt("canShowAO", "1") ?? 0;
        UserPrefs.canShowAppOpen = canShowAO != 0;
        Log.Info("QB >> RemoteConfig canShowAO value : " + canShowAO);

        var canShowBanner = ReadInt("canShowBanner", "1") ?? 0;
        UserPrefs.canShowBanner = canShowBanner != 0;
        Log.Info("QB >> RemoteConfig canShowBanner value : " + canShowBanner);

        var adAfterLvl = ReadInt("adAfterLvl", Text(UserPrefs.interstitialAdAfterLvl)) ?? 0;
        UserPrefs.interstitialAdAfterLvl = adAfterLvl;
        Log.Info("QB >> RemoteConfig AdAfter Level : " + adAfterLvl);

        var iAdDelay = ReadInt("iAdDelay", Text(UserPrefs.iAdDelay)) ?? 0;
        UserPrefs.iAdDelay = iAdDelay;
        Log.Info("QB >> RemoteConfig iAdDelay Time : " + iAdDelay);

        var canShowLI = ReadInt("canShowLI", UserPrefs.canShowLoadingiAd ? "1" : "0") ?? 0;
        UserPrefs.canShowLoadingiAd = canShowLI != 0;
        Log.Info("QB >> RemoteConfig canShowLoadingiAd : " + canShowLI);

        if (ReadInt("lanchAO", Text(UserPrefs.appOpenFirstLaunch)) is { } lanchAO)
            UserPrefs.appOpenFirstLaunch = lanchAO;
    }

    private int? ReadInt(string key, string defaultValue)
    {
        var text = service.GetRemoteConfigsValueAsString(key, defaultValue);
        return int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected override void OnDestroy()
    {
        if (_subscribed)
            service.OnRemoteConfigsUpdated -= OnGACongfigValueUpdated;
        base.OnDestroy();
    }
}

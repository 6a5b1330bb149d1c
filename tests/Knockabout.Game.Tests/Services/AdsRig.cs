using Knockabout.Engine.Scene;
using Knockabout.Game.Prefs;
using Knockabout.Game.Services;

namespace Knockabout.Game.Tests.Services;

/// <summary>
/// Both ads managers over the simulated network on the current runtime, with their start-up, the
/// spinner and try-again panel, and recording revenue destinations. Loads answer after 0.1 s
/// and fill; full-screen ads count down 1 s; faults are switched on through <see cref="Settings"/>.
/// </summary>
public sealed class AdsRig
{
    public static readonly AdNetworkSettings Quick = new()
    {
        MinLoadSeconds = 0.1f,
        MaxLoadSeconds = 0.1f,
        FillRate = 1f,
        AdSeconds = 1f,
        StartSeconds = 0.1f,
    };

    public AdsRig(AdNetworkSettings? settings = null, int seed = 7)
    {
        UserPrefs.canShowAppOpen = true;
        UserPrefs.canShowBanner = true;
        Network = new SimulatedAdNetwork(Runtime.Current, settings ?? Quick, seed);
        var o = new SceneObject(nameof(AdsManager));
        Ads = o.AddComponent<AdsManager>();
        Admob = new SceneObject(nameof(AdsManagerAdmob)).AddComponent<AdsManagerAdmob>();
        Ads.sdk = Network;
        Ads.reachability = Network;
        Ads.revenue = Revenue;
        Admob.sdk = Network;
        Admob.reachability = Network;
        Admob.revenue = AdmobRevenue;
        AdsOverlay.Build(Ads);
        StartUp = new SceneObject(nameof(PluginsManager)).AddComponent<PluginsManager>();
        StartUp.adsManager = Ads;
        StartUp.adsManagerAdmob = Admob;
        // After the managers, so a close reported in a frame is acted on in the next, as on a device.
        Network.Install();
        AdsManager.rewardUser += r => Rewards.Add((r, AdsManager.isAdOpen || Network.OpenAd is not null));
    }

    public SimulatedAdNetwork Network { get; }

    /// <summary>The service start-up over both managers; it loads no scene.</summary>
    public PluginsManager StartUp { get; }

    public AdsManager Ads { get; }

    public AdsManagerAdmob Admob { get; }

    /// <summary>The mediation network's revenue destinations.</summary>
    public RecordingRevenue Revenue { get; } = new();

    /// <summary>The app-open network's, kept apart so each manager's order can be checked.</summary>
    public RecordingRevenue AdmobRevenue { get; } = new();

    /// <summary>Every reward raised, and whether an ad was on screen when it was.</summary>
    public List<(RewardsType Reward, bool DuringAd)> Rewards { get; } = new();

    public AdNetworkSettings Settings
    {
        get => Network.Settings;
        set => Network.Settings = value;
    }
}

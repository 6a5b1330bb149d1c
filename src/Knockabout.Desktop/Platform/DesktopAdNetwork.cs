using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Services;

namespace Knockabout.Desktop.Platform;

/// <summary>
/// The desktop's stand-in for the ad networks: the simulated network set up by
/// <c>ad_network.json</c> of the saves' folder. Its random numbers are seeded from the run's,
/// so a recording replays it exactly (the recording keeps the file's text).
/// </summary>
public static class DesktopAdNetwork
{
    /// <param name="flags">The command line's settings, in the file's form, over the file's; null: none.</param>
    public static AdNetwork Create(Runtime runtime, string dataFolder, string? flags = null)
    {
        var text = AdNetworkSettingsFile.ReadText(dataFolder);
        var settings = AdNetworkSettingsFile.Parse(text, Path.Combine(dataFolder, AdNetworkSettingsFile.FileName));
        if (flags is not null)
            settings = AdNetworkSettingsFile.Parse(flags, "the command line", settings);
        if (text is not null || flags is not null)
            Log.Info($"Ad network: fill {settings.FillRate}, loads {settings.MinLoadSeconds}-{settings.MaxLoadSeconds} s, display failures {settings.DisplayFailRate}, duplicates {settings.DuplicateCallbackRate}, ads {settings.AdSeconds} s{(settings.NoNetwork ? ", no network" : "")}{(settings.RewardAfterClose ? ", reward after close" : "")}{(settings.GdprRegion ? ", GDPR region" : "")}{(settings.ConsentAnswer is { } c ? c ? ", consent given" : ", consent refused" : "")}.");
        var network = new SimulatedAdNetwork(runtime, settings, runtime.Random.Range(0, int.MaxValue));
        return new AdNetwork(network, network, network);
    }
}

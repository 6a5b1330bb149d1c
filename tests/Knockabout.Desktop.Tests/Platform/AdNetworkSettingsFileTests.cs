/*
 * Feeds JSON text straight to AdNetworkSettingsFile.Parse, with no file on disk, and checks the
 * settings it returns and the warning it logs. The name passed in only labels that warning, which
 * continues with the JSON path of the bad value.
 */
using Knockabout.Desktop.Platform;
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Desktop.Tests.Platform;

/// <summary>The ad network's settings file: every key read, and a bad file one warning and the defaults.</summary>
public sealed class AdNetworkSettingsFileTests
{
    [Fact]
    public void Parse_EveryKey_IsRead()
    {
        // The comment and the trailing comma are not strict JSON but have to be accepted.
        var s = AdNetworkSettingsFile.Parse("""
            { "fillRate": 0.25, "minLoadSeconds": 1, "maxLoadSeconds": 3, "displayFailRate": 0.5,
              "duplicateCallbackRate": 1, "noNetwork": true, "rewardAfterClose": true, "adSeconds": 2,
              "region": "GDPR", // a comment
            }
            """, "ad_network.json");

        // Region is text in the file but a flag in the settings: "GDPR" gives true.
        Assert.Equal((0.25f, 1f, 3f, 0.5f, 1f, true, true, 2f, true),
            (s.FillRate, s.MinLoadSeconds, s.MaxLoadSeconds, s.DisplayFailRate, s.DuplicateCallbackRate, s.NoNetwork, s.RewardAfterClose, s.AdSeconds, s.GdprRegion));
    }

    [Theory]
    [InlineData("{ \"fillRate\": 1.5 }", "$.fillRate")]
    [InlineData("{ \"fillRate\": \"all\" }", "$.fillRate")]
    [InlineData("{ \"noNetwork\": 1 }", "$.noNetwork")]
    [InlineData("{ \"region\": \"Mars\" }", "$.region")]
    [InlineData("{ \"minLoadSeconds\": 3, \"maxLoadSeconds\": 1 }", "$.maxLoadSeconds")]
    [InlineData("{ \"fill\": 1 }", "$.fill")]
    [InlineData("[1, 2]", "$")]
    [InlineData("{ \"fillRate\": ", "")]
    public void Parse_BadFile_OneWarningAndTheDefaults(string text, string place)
    {
        // Capture has to begin before Parse, which logs while it runs.
        using var log = Log.Capture();

        var s = AdNetworkSettingsFile.Parse(text, "ad_network.json");

        // One bad value discards the whole file: with a minimum of 3 and a maximum of 1, the
        // warning points to the maximum, but the minimum is not kept either.
        Assert.Equal(new Game.Services.AdNetworkSettings(), s);
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.StartsWith("ad_network.json: " + place, warning.Message, StringComparison.Ordinal);
    }
}

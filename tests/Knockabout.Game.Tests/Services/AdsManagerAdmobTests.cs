/*
 * Drives the app-open manager over a simulated ad network and reads the outcome from the network's
 * call list and the captured log. Each test builds a rig, lets it start and load, then moves the
 * clock or a setting so that one gate decides.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Game.Prefs;
using Knockabout.Game.Services;

namespace Knockabout.Game.Tests.Services;

/// <summary>The app-open manager's gates: spacing, freshness, the remote switch, and a start that happens once.</summary>
[Collection(GameStateCollection.Name)]
public sealed class AdsManagerAdmobTests : GameTestBase
{
    /// <summary>
    /// Six seconds cover the start and the first load; the assertion stops a test early if there is
    /// no ad to be refused.
    /// </summary>
    private AdsRig Warm()
    {
        var rig = new AdsRig();
        TickSeconds(6f);
        Assert.True(rig.Admob.isAppOpenAdLoaded);
        return rig;
    }

    [Fact]
    public void ShowAppOpenAd_SecondReturnWithinTenSeconds_WritesTheDelayLineAndShowsNothing()
    {
        var rig = Warm();
        rig.Admob.ShowAppOpenAd();
        Tick(2);
        rig.Network.CloseOpenAd();
        TickSeconds(6f); // the show-ad delay has run out and a new ad has loaded

        using var log = Log.Capture();
        // Only about six seconds have passed since the first ad, so the ten-second spacing is the
        // one gate still closed.
        rig.Admob.ShowAppOpenAd();

        Assert.Contains(log.Lines, l => l.Message == "QB >> Admob ShowAppOpenAd, Cant show AppOpenAd, 10 seconds delay");
        Assert.Equal(1, rig.Network.Calls.Count(c => c == "ShowAppOpen"));
    }

    [Fact]
    public void ShowAppOpenAd_AdFourHoursOld_IsNotShown_AndANewLoadIsAskedForTenSecondsLater()
    {
        var rig = Warm();
        // Moving the load time back ages the ad without stepping through four hours. Its age is
        // then the lifetime plus the seconds since it loaded.
        rig.Admob.openAdLoadTime -= AdsManagerAdmob.AdLifetimeSeconds;
        var loads = rig.Network.Calls.Count(c => c == "LoadAppOpenAd");

        rig.Admob.ShowAppOpenAd();
        // No new load by 9.5 s and exactly one by 10.5 s places the retry at ten seconds.
        TickSeconds(9.5f);
        Assert.Equal(loads, rig.Network.Calls.Count(c => c == "LoadAppOpenAd"));
        TickSeconds(1f);

        Assert.Equal(0, rig.Network.Calls.Count(c => c == "ShowAppOpen"));
        Assert.Equal(loads + 1, rig.Network.Calls.Count(c => c == "LoadAppOpenAd"));
    }

    [Fact]
    public void CanShowAppOpenOff_NoLoadNoShow_AndTheShowWritesNothing()
    {
        var rig = new AdsRig();
        UserPrefs.canShowAppOpen = false;
        TickSeconds(6f);

        // Capturing starts after the six seconds of start-up, so the empty log speaks for the show
        // call alone.
        using var log = Log.Capture();
        rig.Admob.ShowAppOpenAd();

        Assert.Empty(log.Lines);
        Assert.DoesNotContain("LoadAppOpenAd", rig.Network.Calls);
    }

    [Fact]
    public void HandleInitCompleteAction_Twice_TheSecondWritesAlreadyInitializedAndSubscribesNothingMore()
    {
        var rig = Warm();
        TickSeconds(3f);

        using var log = Log.Capture();
        rig.Ads.HandleInitCompleteAction();
        TickSeconds(5f);
        rig.Ads.ShowInterstitialAd(RewardsType.None, null, "NextLevel");
        Tick(3);

        Assert.Contains(log.Lines, l => l.Message == "QB >> AdsManager already initialized, returning now...");
        Assert.DoesNotContain(log.Lines, l => l.Message == "QB >> RequestBannerAd");
        // A second subscription to the opening event would write this line twice for the one
        // interstitial. The five seconds before the show give a repeated banner request time to
        // appear.
        Assert.Single(log.Lines, l => l.Message == "QB >> OnAdOpeningEvent:iAD");
    }
}

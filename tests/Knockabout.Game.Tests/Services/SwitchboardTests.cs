/*
 * Checks the Switchboard overlay, whose named steps change the simulated ad network, the stored
 * consent and the remote values while the game runs. The constructor builds a rig, installs the
 * board on its network and runs one second, so that the start-up has recorded consent before a
 * test begins. Tests then call Step with a name and a direction, and read the effect from the
 * service itself or through ValueOf.
 */
using Knockabout.Game.Prefs;
using Knockabout.Game.Services;

namespace Knockabout.Game.Tests.Services;

/// <summary>The tuner's overlay: it comes on the tuner request, and each step changes its service at once.</summary>
[Collection(GameStateCollection.Name)]
public sealed class SwitchboardTests : GameTestBase
{
    private readonly AdsRig _rig;
    private readonly Switchboard _board;

    public SwitchboardTests()
    {
        _rig = new AdsRig();
        _board = Switchboard.Install(_rig.Network);
        TickSeconds(1f);
    }

    /// <summary>
    /// The request is acted on by the next frame, so IsOpen does not change between RequestTuner
    /// and Tick.
    /// </summary>
    [Fact]
    public void TunerRequest_TogglesTheOverlay_OnTheNextFrame()
    {
        Assert.False(_board.IsOpen);
        Runtime.RequestTuner();
        Assert.False(_board.IsOpen);
        Tick();
        Assert.True(_board.IsOpen);
        Runtime.RequestTuner();
        Tick();
        Assert.False(_board.IsOpen);
    }

    /// <summary>
    /// Rates stay within 0 and 1: fill reads 1 after a step up, then 0.9 one step down. For the
    /// network entry a step of 1 flips the state.
    /// </summary>
    [Fact]
    public void Steps_ChangeTheNetworkAtOnce_AndStayInRange()
    {
        _board.Step("ad fill", 1);
        Assert.Equal(1f, _rig.Settings.FillRate);
        _board.Step("ad fill", -1);
        Assert.Equal(0.9f, _rig.Settings.FillRate);
        _board.Step("ad display failures", -1);
        Assert.Equal(0f, _rig.Settings.DisplayFailRate);
        _board.Step("ad length", 1);
        Assert.Equal(2f, _rig.Settings.AdSeconds);

        _board.Step("network", 1);
        Assert.False(_rig.Network.IsReachable);
        Assert.False(_rig.Ads.IsInternetConnectivity());
        Assert.Equal("off", _board.ValueOf("network"));

        _board.Step("consent region", 1);
        Assert.True(_rig.Settings.GdprRegion);
    }

    [Fact]
    public void OfflineStart_ThenNetworkOn_ARevenueReportStartsFirebase()
    {
        // Ends the run begun by the constructor, since this case needs a network that is down from
        // the start.
        StartNextRun();
        var rig = new AdsRig(AdsRig.Quick with { NoNetwork = true });
        var board = Switchboard.Install(rig.Network);
        TickSeconds(1f);
        Assert.False(FirebaseAnalyticsManager.isFirebaseInitialized);

        board.Step("network", 1);
        new LocalRevenueDestinations().InitFirebase();

        Assert.True(FirebaseAnalyticsManager.isFirebaseInitialized);
    }

    /// <summary>
    /// Steps lead from given to refused to ask: refused stores 0, while ask removes the key, so
    /// that no decision is on record.
    /// </summary>
    [Fact]
    public void ConsentAnswer_CyclesTheRecordedDecision()
    {
        Assert.Equal("given", _board.ValueOf("consent answer"));
        _board.Step("consent answer", 1);
        Assert.Equal(0, Store.GetInt(UserPrefs.GDPRConsentKey, -1));
        Assert.False(_rig.Network.HasUserConsent);
        _board.Step("consent answer", 1);
        Assert.False(Store.HasKey(UserPrefs.GDPRConsentKey));
        Assert.Equal("ask", _board.ValueOf("consent answer"));
    }

    [Fact]
    public void RemoteValue_Step_ReachesTheGameAtOnce()
    {
        _board.Step("iAdDelay", 1);
        Assert.Equal("41", _board.ValueOf("iAdDelay"));
        Assert.Equal(41, UserPrefs.iAdDelay);

        _board.Step("canShowBanner", -1);
        Assert.False(UserPrefs.canShowBanner);
        // A second step down stays at 0 and does not wrap round to on.
        _board.Step("canShowBanner", -1);
        Assert.Equal("0", _board.ValueOf("canShowBanner"));
    }
}

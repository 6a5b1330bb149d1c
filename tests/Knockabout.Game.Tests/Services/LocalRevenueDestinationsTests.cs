/*
 * Checks when LocalRevenueDestinations counts its attribution start as done and what it sends
 * then, by placing a new TraceRecorder in the static Runtime.Trace and setting the static
 * first-launch flag before the start is called.
 */
using Knockabout.Game.Prefs;
using Knockabout.Game.Services;

namespace Knockabout.Game.Tests.Services;

/// <summary>The attribution stand-in's start: the first-open events on the app's first launch only, and one start a run.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LocalRevenueDestinationsTests : GameTestBase
{
    [Theory]
    [InlineData(true, new[] { "firstOpen", "firstAppOpen" })]
    [InlineData(false, new string[0])]
    public void InitSolarSDK_TwiceInARun_StartsOnceWithTheFirstOpenEventsOnAFirstLaunch(bool firstLaunch, string[] expected)
    {
        var trace = new TraceRecorder();
        Runtime.Trace = trace;
        UserPrefs.isFirstLaunch = firstLaunch;
        var attribution = new LocalRevenueDestinations();

        attribution.InitSolarSDK();
        // The second call must add nothing: with firstLaunch true the list stays at two entries,
        // not four.
        attribution.InitSolarSDK();

        Assert.True(attribution.IsSolarEngineInitialized);
        Assert.Equal(expected, trace.Analytics.Where(a => a.Kind == "solar").Select(a => a.Id));
        if (firstLaunch)
            Assert.Equal("true", trace.Analytics.Single(a => a.Id == "firstOpen").Fields!["isInit"]);
    }

    /// <summary>
    /// A failed callback must send nothing even though isFirstLaunch is true, the case in which a
    /// successful start reports two events.
    /// </summary>
    [Fact]
    public void OnSolarInitCallback_Failure_LeavesItStoppedAndSendsNothing()
    {
        var trace = new TraceRecorder();
        Runtime.Trace = trace;
        UserPrefs.isFirstLaunch = true;
        var attribution = new LocalRevenueDestinations();

        attribution.OnSolarInitCallback(3);

        Assert.False(attribution.IsSolarEngineInitialized);
        Assert.Empty(trace.Analytics);
    }
}

/*
 * Runs the ads manager against a simulated network whose fill, failures, timing and duplicate
 * callbacks are set by each test. A test usually warms the rig until ads are loaded, changes the
 * settings, asks for an ad, steps time and closes the ad by hand. It then checks that the caller's
 * continuation or reward arrived exactly once and that time scale, sound and spinner are back as
 * they were. Other tests cover the revenue queue, app-open ads on return to the app, the banner
 * and the limit on load requests.
 */
using Knockabout.Engine.Time;
using Knockabout.Game.Screens;
using Knockabout.Game.Services;

namespace Knockabout.Game.Tests.Services;

/// <summary>The ads manager over the simulated network: continuations, rewards, the held game and the fallbacks.</summary>
[Collection(GameStateCollection.Name)]
public sealed class AdsManagerNetworkTests : GameTestBase
{
    /// <summary>
    /// Null until Warm or the test itself builds a rig, so Ads cannot be used before that.
    /// </summary>
    private AdsRig _rig = null!;

    private AdsManager Ads => _rig.Ads;

    /// <summary>Builds the managers and lets them start and load every kind of ad.</summary>
    private void Warm(AdNetworkSettings? settings = null)
    {
        _rig = new AdsRig(settings);
        TickSeconds(6f);
        Assert.True(Ads.isInitilized);
        Assert.True(_rig.Network.IsInterstitialReady(""));
    }

    /// <summary>
    /// The ways a request can end without an ad on screen: the manager never started, no ad was
    /// loaded, the spacing delay is still running, or the network accepted the ad and failed to
    /// display it.
    /// </summary>
    public enum Refusal
    {
        NotStarted,
        NoFill,
        DelayGate,
        DisplayFailure,
    }

    [Theory]
    [InlineData(Refusal.NotStarted)]
    [InlineData(Refusal.NoFill)]
    [InlineData(Refusal.DelayGate)]
    [InlineData(Refusal.DisplayFailure)]
    public void ShowInterstitialAd_AdNotShown_ContinuationRunsOnceAndTheGameGoesOn(Refusal refusal)
    {
        switch (refusal)
        {
            case Refusal.NotStarted:
                _rig = new AdsRig(AdsRig.Quick with { NoNetwork = true });
                TickSeconds(6f);
                break;
            case Refusal.NoFill:
                _rig = new AdsRig(AdsRig.Quick with { FillRate = 0f });
                TickSeconds(6f);
                break;
            case Refusal.DelayGate:
                Warm();
                // An ad is loaded here, so the running delay is the only reason for the refusal.
                Ads.SetShowAdDelay(1.5f);
                break;
            case Refusal.DisplayFailure:
                Warm();
                // Changed after warming, so the ad loads normally and fails only when it is
                // displayed.
                _rig.Settings = AdsRig.Quick with { DisplayFailRate = 1f };
                break;
        }
        var runs = 0;

        Ads.ShowInterstitialAd(RewardsType.None, () => runs++, "NextLevel");
        // Long enough for a late second callback to show up as a count of 2.
        TickSeconds(10f);

        Assert.Equal(1, runs);
        Assert.False(AdsManager.isAdOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Ads.spinner!.ActiveSelf);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Interstitial_Shown_HoldsGameTimeAndSound_ThenRestoresTheScaleAndContinuesOnce(float scaleBefore)
    {
        Warm();
        TickSeconds(2.5f); // the start's own show-ad delay is past
        // The 0.5 row catches a manager that sets the scale to 1 on closing and does not restore
        // what it found.
        Time.TimeScale = scaleBefore;
        var runs = 0;

        Ads.ShowInterstitialAd(RewardsType.None, () => runs++, "NextLevel");
        Tick(3);
        // Read once the ad is up. Game time must then stand still for three seconds of frames,
        // which the comparison below checks.
        var gameTime = Time.GameTime;
        TickSeconds(3f); // the countdown has ended; the player has not closed it

        Assert.True(AdsManager.isAdOpen);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(gameTime, Time.GameTime);
        Assert.True(Runtime.GetSystem<Knockabout.Engine.Audio.AudioSystem>().Held);
        Assert.True(Ads.spinner!.ActiveSelf);
        Assert.Equal(0, runs);

        _rig.Network.CloseOpenAd();
        Tick(2);

        Assert.Equal(1, runs);
        Assert.Equal(scaleBefore, Time.TimeScale);
        Assert.False(Runtime.GetSystem<Knockabout.Engine.Audio.AudioSystem>().Held);
        // Closing an ad starts a new spacing delay, which is over four seconds later. The second
        // count of runs shows that nothing repeated the continuation meanwhile.
        Assert.False(Ads.CanShowAd());
        TickSeconds(4f);
        Assert.Equal(1, runs);
        Assert.True(Ads.CanShowAd());
    }

    [Fact]
    public void Interstitial_NextOneShownInTheFrameTheFirstClosed_BothContinuationsRunOnce()
    {
        Warm();
        TickSeconds(2.5f);
        var first = 0;
        var second = 0;
        Ads.ShowInterstitialAd(RewardsType.None, () => first++, "NextLevel");
        Tick(2);
        Ads.LoadInterstitialAd(0f); // the next one loads while this one is up
        TickSeconds(1f);

        _rig.Network.CloseOpenAd();
        Tick(); // the close is reported after the manager's update: its continuation is due next frame
        // The close has just started a new delay; without clearing it the second request would be
        // refused and the overlap never tested.
        Ads.SetShowAdDelay(0f);
        Ads.ShowInterstitialAd(RewardsType.None, () => second++, "Retry");
        Tick(3);
        _rig.Network.CloseOpenAd();
        Tick(3);

        // The first continuation is still pending when the second is handed over, so a manager
        // that kept only one would lose the first.
        Assert.Equal((1, 1), (first, second));
    }

    [Fact]
    public void TimeScale_NotChangedByTheManager_IsNeverTouched()
    {
        Warm();
        // 0.3 is neither the held 0 nor the normal 1, so a write of either value would be noticed.
        Time.TimeScale = 0.3f;

        TickSeconds(2f);

        Assert.Equal(0.3f, Time.TimeScale);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    public void Rewarded_WatchedToTheEnd_PaysOnceAfterTheAdIsGone_EvenWhenReportedTwice(bool rewardAfterClose, float duplicateRate)
    {
        Warm();
        // With a duplicate rate of 1 the network repeats its callbacks, and the other flag moves
        // the reward to after the close. The single entry below has to hold in all four
        // combinations.
        _rig.Settings = AdsRig.Quick with { RewardAfterClose = rewardAfterClose, DuplicateCallbackRate = duplicateRate };

        Ads.ShowRewardedAd(RewardsType.Cash, "GetMoreCash", null);
        TickSeconds(2f);
        // The ad has been watched to the end but is still open, so the reward must be waiting and
        // not yet paid.
        Assert.Empty(_rig.Rewards);
        _rig.Network.CloseOpenAd();
        TickSeconds(3f);

        Assert.Equal([(RewardsType.Cash, false)], _rig.Rewards);
    }

    [Fact]
    public void Rewarded_OtherRequestsFailingWhileItIsOpen_KeepTheGameHeldAndTheRewardForTheClose()
    {
        Warm();
        // The rewarded ad is already loaded and can still be shown; only loads requested from now
        // on fail.
        _rig.Settings = AdsRig.Quick with { FillRate = 0f };
        Ads.ShowRewardedAd(RewardsType.Cash, "GetMoreCash", null);
        Tick(2);

        Ads.ShowInterstitialAd(RewardsType.None, null, "NextLevel"); // nothing loaded: refused
        Ads.RequestAndLoadRewardedAd();
        TickSeconds(2f); // the load fails; the countdown ends

        // The open flag and the time scale are shared by all ad kinds, so a refusal or failed load
        // of another ad must not release them.
        Assert.True(AdsManager.isAdOpen);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Empty(_rig.Rewards);
        _rig.Network.CloseOpenAd();
        Tick(3);
        Assert.Equal([(RewardsType.Cash, false)], _rig.Rewards);
    }

    [Fact]
    public void Rewarded_ClosedBeforeTheCountdownEnds_PaysNothing()
    {
        Warm();

        Ads.ShowRewardedAd(RewardsType.Cash, "GetMoreCash", null);
        // The same ad pays after two seconds in the test above; half a second ends it before the
        // reward is earned.
        TickSeconds(0.5f);
        _rig.Network.CloseOpenAd();
        TickSeconds(3f);

        Assert.Empty(_rig.Rewards);
        Assert.False(AdsManager.isAdOpen);
    }

    [Fact]
    public void Rewarded_NotReady_FallsBackAfterThreeSecondsToAnInterstitialThatPaysTheReward()
    {
        Warm();
        // Stops the network from replacing the rewarded ad once it is used, while the interstitial
        // loaded by Warm stays available for the fallback.
        _rig.Settings = AdsRig.Quick with { FillRate = 0f };
        Ads.ShowRewardedAd(RewardsType.Weapon, "ShopWeapon", null);
        TickSeconds(0.5f);
        _rig.Network.CloseOpenAd(); // the one rewarded ad is used up, early: no reward
        TickSeconds(2.5f); // past the show-ad delay of that ad, so only the fallback rule lets the next through
        Ads.SetShowAdDelay(2f);

        Ads.ShowRewardedAd(RewardsType.Cash, "GetMoreCash", null);
        // Nothing is open at 2.9 s and an interstitial is open at 3.1 s, which brackets the
        // three-second wait. The spinner covers the time between.
        TickSeconds(2.9f);
        Assert.Null(_rig.Network.OpenAd);
        Assert.True(Ads.spinner!.ActiveSelf);
        TickSeconds(0.2f);
        Assert.Equal(TestAdKind.Interstitial, _rig.Network.OpenAd?.Kind);
        _rig.Network.CloseOpenAd();
        TickSeconds(1f);

        // Only the second request pays. Weapon, from the ad that was closed early, must not
        // appear.
        Assert.Equal([(RewardsType.Cash, false)], _rig.Rewards);
    }

    [Fact]
    public void Rewarded_NoNetwork_ShowsNoInternetAndPaysNothing()
    {
        _rig = new AdsRig(AdsRig.Quick with { NoNetwork = true });
        TickSeconds(6f);

        Ads.ShowRewardedAd(RewardsType.ChapterUnlock, "ChapterUnlock", null);
        Tick(2);
        Assert.Equal(AdsManager.NoInternetMessage, Toast.Instance().Showing);
        // Also long enough for the three-second fallback, so the empty reward list shows that it
        // paid nothing either.
        TickSeconds(5f);

        Assert.Null(Toast.Instance().Showing);
        Assert.Empty(_rig.Rewards);
    }

    [Fact]
    public void Revenue_ThreeReportsInOneFrame_ReachBothDestinationsTwoSecondsApartInArrivalOrder_AlsoAfterFirebaseWasDown()
    {
        Warm();
        TickSeconds(3f);
        // Drops whatever the start itself reported, so the exact lists below hold only the three
        // revenues of this test.
        _rig.Revenue.Firebase.Clear();
        _rig.Revenue.Solar.Clear();
        _rig.Revenue.IsFirebaseInitialized = false;
        foreach (var revenue in new[] { 0.01, 0.02, 0.03 })
            Ads.InterstitialAd_OnPaidEvent("", new MaxAdInfo("AppLovin", "unit", "INTER", revenue));

        TickSeconds(3f); // one or two dispatches while Firebase is down
        Assert.Empty(_rig.Revenue.Firebase);
        // A report leaves the Firebase queue only when Firebase can take it. The other destination
        // does not wait and has all three within the seven seconds.
        Assert.Equal(3, Ads.paidEventsFirebaseQueue.Count);
        Assert.True(_rig.Revenue.FirebaseStartRequests >= 1);
        TickSeconds(4f);
        // The value sent is revenue × 1000, so 0.01 becomes 10. Rounding removes the
        // floating-point remainder.
        Assert.Equal([10.0, 20.0, 30.0], _rig.Revenue.Solar.Select(a => Math.Round((double)RecordingRevenue.Value(a, "ad_ecpm")!, 6)));
        Assert.All(_rig.Revenue.Solar, a => Assert.Equal(3, RecordingRevenue.Value(a, "ad_type")));

        _rig.Revenue.IsFirebaseInitialized = true;
        // Three dispatches two seconds apart fit into 6.5 s.
        TickSeconds(6.5f);

        // Each report produces two events in a fixed order, so three reports give six, with each
        // value appearing twice.
        Assert.Equal(["ad_impression", "paid_ad_impression", "ad_impression", "paid_ad_impression", "ad_impression", "paid_ad_impression"], _rig.Revenue.Firebase.Select(e => e.Name));
        Assert.Equal([0.01, 0.01, 0.02, 0.02, 0.03, 0.03], _rig.Revenue.Firebase.Select(e => (double)RecordingRevenue.Value(e.Parameters, "value")!));
    }

    [Fact]
    public void AppState_BackgroundTwiceThenBack_ShowsOneAppOpenAd_NotWhileAnInterstitialIsOpen()
    {
        Warm();
        TickSeconds(3f);
        Ads.ShowInterstitialAd(RewardsType.None, null, "NextLevel");
        Tick(2);
        // True means the app went to the background. This first round trip happens under an open
        // interstitial and must not queue an app-open ad for later.
        Ads.OnAppStateChanged(true);
        Ads.OnAppStateChanged(false);
        TickSeconds(1f);
        Assert.Equal(TestAdKind.Interstitial, _rig.Network.OpenAd?.Kind);
        _rig.Network.CloseOpenAd();
        TickSeconds(3f);

        _rig.Network.ReportApplicationState(true);
        _rig.Network.ReportApplicationState(true);
        _rig.Network.ReportApplicationState(false);
        TickSeconds(1f);

        Assert.Equal(TestAdKind.AppOpen, _rig.Network.OpenAd?.Kind);
        Assert.True(_rig.Admob.isAdOpen);
        // Unlike an interstitial, the app-open ad leaves the time scale alone.
        Assert.Equal(1f, Time.TimeScale);
        // The count covers the whole test, so it rules out both a second ad for the repeated
        // background report and one from the earlier return.
        Assert.Equal(1, _rig.Network.Calls.Count(c => c == "ShowAppOpen"));
        _rig.Network.CloseOpenAd();
        Tick(3);
        Assert.False(_rig.Admob.isAdOpen);
    }

    [Fact]
    public void Banner_ShownAfterStart_HideThenUnhideRequestsItAgain()
    {
        Warm();

        Assert.True(_rig.Network.BannerVisible);
        Ads.HideBanner();
        Assert.False(_rig.Network.BannerVisible);
        Ads.UnHideBanner();
        TickSeconds(1f);

        // One banner from the start and one from the unhide: the hidden one is not shown again but
        // requested anew, which is why a second is allowed for it to load.
        Assert.Equal(2, _rig.Network.Calls.Count(c => c == "CreateBanner"));
        Assert.True(_rig.Network.BannerVisible);
    }

    [Fact]
    public void InterstitialLoads_FiveBeforeAnyAnswer_TheFifthIsRefusedAndRetriedLater()
    {
        // Thirty-second loads guarantee that no answer arrives during the test and lowers the
        // count.
        _rig = new AdsRig(AdsRig.Quick with { FillRate = 0f, MinLoadSeconds = 30f, MaxLoadSeconds = 30f });
        TickSeconds(3f);
        // The start has already made requests of its own, so the count is reset to make the limit
        // apply to the five calls below.
        Ads.iAdRequestCount = 0;

        for (var i = 0; i < 5; i++)
            Ads.LoadInterstitialAd(0f);

        Assert.Equal(4, Ads.iAdRequestCount);
        // The refused call is not dropped: it stays scheduled under the method's name and will be
        // tried again.
        Assert.True(Ads.IsInvoking(nameof(AdsManager.LoadInterstitialAd)));
    }
}

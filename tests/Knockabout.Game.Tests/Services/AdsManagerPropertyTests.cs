/*
 * Drives AdsManager through long mixed sequences of requests, closes, waits and faults, and
 * compares what it did with a small model kept beside it. Both tests go through Run, which builds
 * an AdsRig, turns each (Op, Arg) pair into one action, ticks once and calls CheckInvariants. The
 * model is three collections: runs counts the calls of each continuation, requested counts reward
 * requests by kind, and paid lists revenue in the order the network reported it. The managers keep
 * static state, so a run must begin with StartNextRun and runs must not overlap.
 */
using CsCheck;
using Knockabout.Engine.Time;
using Knockabout.Game.Services;

namespace Knockabout.Game.Tests.Services;

/// <summary>
/// Random request sequences over a network with random faults (no fill, display failures,
/// duplicated events, late reward reports, destinations down), checking the ads contract after
/// every step. A failure names the seed that repeats it.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class AdsManagerPropertyTests : GameTestBase
{
    /// <summary>
    /// None is in the list on purpose: it can be requested, but CheckInvariants fails if it is ever
    /// raised as a reward. Arg picks by remainder, so 7 gives 7 % 4 = 3, which is None.
    /// </summary>
    private static readonly RewardsType[] s_rewards = [RewardsType.Cash, RewardsType.Weapon, RewardsType.ChapterUnlock, RewardsType.None];

    [Fact]
    public void RandomRequestsAndFaults_KeepTheContract()
    {
        // Both ranges include their ends: operations 0 to 8 match the cases of the switch in Run,
        // and an argument of 0 to 15 gives four bits for the fault settings.
        var step = Gen.Select(Gen.Int[0, 8], Gen.Int[0, 15]);
        // One thread only, because samples share static state such as AdsManager.isAdOpen and
        // Time.TimeScale.
        Gen.Select(Gen.Int[1, 1000], step.Array[5, 40]).Sample(t => Run(t.Item1, t.Item2), iter: 1500, threads: 1);
    }

    // Found by the property test: a rewarded ad's reward and close reported twice while the
    // interstitial that fell back for the next reward was on screen ended that interstitial for the
    // manager, and the reward was paid under it.
    [Fact]
    public void DuplicatedRewardedEvents_UnderAFallbackInterstitial_PayNothingDuringIt()
    {
        // Each pair is "operation,argument" as Run reads it. For example "5,15" sets full fill,
        // display failures and duplicates at one half, and rewards after the close.
        var steps = "1,7 6,5 7,4 2,10 0,8 4,14 4,10 6,4 2,12 2,6 5,0 6,5 7,2 2,6 6,3 6,12 2,12 5,15 0,6 1,4 2,3 1,14 8,11 4,5 1,3 3,9 6,12 3,7 3,7 2,1 6,13 0,6 7,8 4,13 2,2 3,12 2,12 5,0"
            .Split(' ').Select(p => p.Split(',')).Select(p => (int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        // The seed belongs to the steps: it drives the network's random faults, so the same steps
        // with another seed may not reach this case.
        Run(406, steps);
    }

    private void Run(int seed, (int Op, int Arg)[] steps)
    {
        // One test method plays many samples, so state left by the previous one has to be cleared
        // here and not only between tests.
        StartNextRun();
        var rig = new AdsRig(seed: seed);
        var runs = new List<int>();
        var requested = new Dictionary<RewardsType, int>();
        var paid = new List<double>();
        rig.Network.OnInterstitialRevenuePaid += (_, i) => paid.Add(i.Revenue);
        rig.Network.OnRewardedRevenuePaid += (_, i) => paid.Add(i.Revenue);
        rig.Network.OnBannerRevenuePaid += (_, i) => paid.Add(i.Revenue);
        TickSeconds(6f);
        foreach (var (op, arg) in steps)
        {
            switch (op)
            {
                case 0:
                    // The index is declared inside the loop body, so each continuation captures
                    // its own slot and a second call shows up as a 2 in that slot.
                    var index = runs.Count;
                    runs.Add(0);
                    rig.Ads.ShowInterstitialAd(RewardsType.None, () => runs[index]++, "NextLevel");
                    break;
                case 1:
                    rig.Ads.ShowInterstitialAd(RewardsType.None, null, "Retry");
                    break;
                case 2:
                    var reward = s_rewards[arg % s_rewards.Length];
                    requested[reward] = requested.GetValueOrDefault(reward) + 1;
                    rig.Ads.ShowRewardedAd(reward, "GetMoreCash", null);
                    break;
                case 3:
                    rig.Network.CloseOpenAd();
                    break;
                case 4:
                    Tick(1 + arg * 10);
                    break;
                case 5:
                    // Built from Quick each time, so new faults replace the earlier ones instead
                    // of adding to them. The low two bits give a fill rate of 0, 1/3, 2/3 or 1. An
                    // argument of 13 means 1/3 fill, display failures, duplicates and late
                    // rewards.
                    rig.Settings = AdsRig.Quick with
                    {
                        FillRate = (arg & 3) / 3f,
                        DisplayFailRate = (arg & 4) != 0 ? 0.5f : 0f,
                        DuplicateCallbackRate = (arg & 8) != 0 ? 0.5f : 0f,
                        RewardAfterClose = arg % 2 == 1,
                    };
                    break;
                case 6:
                    rig.Network.ReportApplicationState(true);
                    rig.Network.ReportApplicationState(false);
                    break;
                case 7:
                    // The two destinations fail independently: 3 takes down only Firebase, 4 only
                    // SolarEngine, and 0 or 12 both.
                    rig.Revenue.IsFirebaseInitialized = arg % 3 != 0;
                    rig.Revenue.IsSolarEngineInitialized = arg % 4 != 0;
                    break;
                case 8:
                    rig.Ads.SetShowAdDelay(arg / 5f);
                    break;
            }
            Tick();
            CheckInvariants(rig, runs, requested, paid);
        }
        // Let every ad end and every answer come: each continuation has run exactly once.
        rig.Revenue.IsFirebaseInitialized = true;
        rig.Revenue.IsSolarEngineInitialized = true;
        // Closing again in each round matters because ending one ad can open another, such as a
        // fallback interstitial. Two seconds outlast Quick's 0.1 s load and 1 s ad.
        for (var i = 0; i < 12; i++)
        {
            rig.Network.CloseOpenAd();
            TickSeconds(2f);
            CheckInvariants(rig, runs, requested, paid);
        }
        Assert.Null(rig.Network.OpenAd);
        Assert.All(runs, r => Assert.Equal(1, r));
        Assert.Equal(1f, Time.TimeScale);
    }

    private static void CheckInvariants(AdsRig rig, List<int> runs, Dictionary<RewardsType, int> requested, List<double> paid)
    {
        // Zero is allowed here, since a continuation may still be waiting for its ad to end; only
        // the end of Run demands exactly one call.
        Assert.All(runs, r => Assert.InRange(r, 0, 1));
        Assert.All(rig.Rewards, r => Assert.False(r.DuringAd, "a reward was raised while an ad was on screen"));
        // Requests are an upper limit for each kind. Fewer rewards are fine, as an ad that did not
        // fill or display may pay nothing.
        foreach (var group in rig.Rewards.GroupBy(r => r.Reward))
        {
            Assert.NotEqual(RewardsType.None, group.Key);
            Assert.True(group.Count() <= requested.GetValueOrDefault(group.Key), $"{group.Count()} rewards {group.Key} for {requested.GetValueOrDefault(group.Key)} requests");
        }
        // An ad opened after the manager's update in this frame is frozen from the next one.
        if (AdsManager.isAdOpen && AdsManager.isTimeScaleChanged)
            Assert.Equal(0f, Time.TimeScale);
        else if (!AdsManager.isTimeScaleChanged)
            Assert.Equal(1f, Time.TimeScale);
        // The reported figure is per thousand impressions, so a value of 5 stands for a payment of
        // 0.005. Scaling leaves floating-point noise, hence the rounding to nine places on both
        // sides.
        var solar = rig.Revenue.Solar.Select(a => (double)RecordingRevenue.Value(a, "ad_ecpm")! / 1000).ToList();
        // Compares with the start of the paid list, because a destination that is down may lag
        // behind. What did arrive must be in order, with no gap and no repeat: after two reports
        // of three payments, these must be the first two.
        Assert.Equal(paid.Take(solar.Count).Select(v => Math.Round(v, 9)), solar.Select(v => Math.Round(v, 9)));
        var firebase = rig.Revenue.Firebase.Where(e => e.Name == "paid_ad_impression").Select(e => (double)RecordingRevenue.Value(e.Parameters, "value")!).ToList();
        Assert.Equal(paid.Take(firebase.Count), firebase);
        // The two Firebase events come in equal numbers, so neither may be sent or held back
        // without the other.
        Assert.Equal(rig.Revenue.Firebase.Count(e => e.Name == "ad_impression"), firebase.Count);
    }
}

/*
 * Checks AdsManager with no network assigned to it, and how an open ad holds back the idle prompt.
 * The constructor spawns the manager and collects raised rewards in _rewards, which the tests
 * expect to stay empty. Time moves only through TickSeconds, so delays are tested by ticking to
 * just before and just after their end.
 */
using Knockabout.Engine.Scene;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using Knockabout.Game.Services;

namespace Knockabout.Game.Tests.Services;

/// <summary>The ads door while no ad network runs behind it: every continuation at once and exactly once, no reward.</summary>
[Collection(GameStateCollection.Name)]
public sealed class AdsManagerTests : GameTestBase
{
    private readonly AdsManager _ads;
    private readonly List<RewardsType> _rewards = new();

    public AdsManagerTests()
    {
        _ads = Spawn<AdsManager>();
        AdsManager.rewardUser += _rewards.Add;
    }

    [Fact]
    public void ShowInterstitialAd_RunsTheContinuationBeforeItReturnsAndNeverAgain()
    {
        var runs = 0;

        _ads.ShowInterstitialAd(RewardsType.None, () => runs++, "NextLevel");
        // Checked before any tick, which proves that the continuation ran inside the call and not
        // in a later update.
        Assert.Equal(1, runs);
        // A load request and three seconds of updates give a late answer the chance to run the
        // continuation a second time.
        _ads.LoadInterstitialAd(1f);
        TickSeconds(3f);

        Assert.Equal(1, runs);
        Assert.Empty(_rewards);
        Assert.False(AdsManager.isAdOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShowLoadingInterstitialAd_RunsTheContinuationOnceWhateverTheSwitch_AndAnEmptyOneIsFine(bool canShowLoadingiAd)
    {
        UserPrefs.canShowLoadingiAd = canShowLoadingiAd;
        var runs = 0;

        _ads.ShowLoadingInterstitialAd(() => runs++, "LoadingiAd");
        // The second call has no continuation and must simply return, so the count below stays at
        // 1.
        _ads.ShowLoadingInterstitialAd(null, "LoadingiAd");

        Assert.Equal(1, runs);
    }

    [Theory]
    [InlineData(RewardsType.Cash, "GetMoreCash")]
    [InlineData(RewardsType.Weapon, "ShopWeapon")]
    [InlineData(RewardsType.ChapterUnlock, "ChapterUnlock")]
    public void ShowRewardedAd_WithNoAdNetwork_PaysNoReward(RewardsType reward, string placement)
    {
        _ads.ShowRewardedAd(reward, placement, null);
        TickSeconds(5f);

        Assert.Empty(_rewards);
        Assert.False(_ads.IsRewardedAdReady());
    }

    [Fact]
    public void ShowAdDelay_CountsDownWithGameTime_CanShowAdOnceItReachesZero()
    {
        _ads.SetShowAdDelay(AdsManager.ShowAdDelayAfterAd);
        Assert.False(_ads.CanShowAd());

        // Three seconds would outlast the delay if it ran on real time. With a time scale of 0 it
        // must not move at all.
        Runtime.Clock.TimeScale = 0;
        TickSeconds(3f);
        Assert.False(_ads.CanShowAd());
        Runtime.Clock.TimeScale = 1;
        // Together with the next tick this brackets the delay: still closed after 1.9 s of game
        // time, open after 2.1 s. A change to ShowAdDelayAfterAd outside that range fails here.
        TickSeconds(1.9f);
        Assert.False(_ads.CanShowAd());
        TickSeconds(0.2f);
        Assert.True(_ads.CanShowAd());
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void IdlePrompt_EitherManagersOpenAd_CountsAsActivity(bool interstitialOpen, bool appOpenOpen, bool prompted)
    {
        GameFixtures.RegisterPanel(Runtime, UiPannels.UI_IdlePanel);
        Spawn<UIManager>();
        var appOpen = Spawn<AdsManagerAdmob>();
        Spawn<IdleManager>();
        // The two flags are separate: AdsManager's is static, while the app-open manager's belongs
        // to the instance. Setting one at a time shows that IdleManager looks at both.
        AdsManager.isAdOpen = interstitialOpen;
        appOpen.isAdOpen = appOpenOpen;
        UserPrefs.idleTime = 5;
        Tick();

        // One second more than the idle time of 5, so the panel must appear unless an open ad
        // counted as activity.
        TickSeconds(6f);

        Assert.Equal(prompted, Runtime.Find(nameof(UiPannels.UI_IdlePanel)) is not null);
    }
}

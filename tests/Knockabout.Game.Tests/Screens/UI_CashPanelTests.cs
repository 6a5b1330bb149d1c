/*
 * Covers the panel that pays cash for a watched advert, from the tap on the cash counter to the
 * new balance. OpenFromTheCounter starts the scene, closes the chapter screen and clicks the
 * counter. Some tests then call RewardUser directly, while the last one goes through the test
 * advert network and its presenter. The balance in UserPrefs changes at once, but the counter's
 * text follows only when the coins have landed, so the two are checked separately.
 */
using Knockabout.Engine.Scene;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using Knockabout.Game.Services;
using Knockabout.Game.Tests.Services;

namespace Knockabout.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class UI_CashPanelTests : ScreenTestBase
{
    private GameplayScene OpenFromTheCounter()
    {
        UserPrefs.LevelsPlayed = 5;
        var scene = StartScene();
        // While the chapter screen is open the counter is hidden.
        Assert.False(scene.Cash.SceneObject.ActiveSelf);
        // The half second lets the chapter screen stop counting as open; until then the counter
        // ignores taps.
        Click("_closeButton");
        TickSeconds(0.5f);
        Click("CashCounter");
        Tick();
        Assert.NotNull(Runtime.FindFirst<UI_CashPanel>());
        return scene;
    }

    [Fact]
    public void CashReward_Adds200AtOnceAndCloses_CounterCatchesUpWhenTheCoinsArrive()
    {
        var scene = OpenFromTheCounter();
        UserPrefs.totalCash = 35;
        // Brings the counter's text to 35, so the later comparison starts from a known number.
        scene.Cash.UpdateCash();
        Click("rAdSelectionButton");
        var panel = Panel<UI_CashPanel>();

        // A reward of another kind leaves the balance alone, and the panel must still accept the
        // right one afterwards.
        panel.RewardUser(RewardsType.ChapterUnlock);
        Assert.Equal(35, UserPrefs.totalCash);
        panel.RewardUser(RewardsType.Cash);
        // The second call must pay nothing: 35 plus 200 is 235, where paying twice would give 435.
        panel.RewardUser(RewardsType.Cash);
        Tick();

        Assert.Equal(235, UserPrefs.totalCash);
        Assert.True(panel.IsDestroyed);
        // The stored balance is already 235, but the text waits for the coins.
        Assert.Equal("35", scene.Cash._cashTxt!.Value);
        TickSeconds(CashManager.CoinFlightSeconds);
        Assert.Equal("235", scene.Cash._cashTxt.Value);
        // The whole list is compared in order, so a second claim event would fail the test as
        // well.
        Assert.Equal(
            ["Gameplay:CashPanel:Show", "Gameplay:CashPanel:Click", "Gameplay:CashPanel:Claim"],
            DesignEvents.Where(e => e.StartsWith("Gameplay:CashPanel", StringComparison.Ordinal)));
    }

    [Fact]
    public void Close_GrantsNothing_AndTheCounterOpensItAgain()
    {
        var scene = OpenFromTheCounter();

        Click("closeButton");
        Assert.Null(Runtime.FindFirst<UI_CashPanel>());
        Assert.Equal(0, UserPrefs.totalCash);
        Assert.Contains("Gameplay:CashPanel:Closed", DesignEvents);

        // The counter ignores taps while the closed panel still counts as open.
        Click("CashCounter");
        Assert.Null(Runtime.FindFirst<UI_CashPanel>());
        TickSeconds(UIManager.CloseDelaySeconds);
        Click("CashCounter");
        Assert.NotNull(Runtime.FindFirst<UI_CashPanel>());
        Assert.True(scene.UI.IsUIOpen);
    }

    [Theory]
    [InlineData(RewardsType.None)]
    [InlineData(RewardsType.LevelCompletion)]
    [InlineData(RewardsType.Weapon)]
    [InlineData(RewardsType.OTO)]
    [InlineData(RewardsType.ChapterUnlock)]
    [InlineData(RewardsType.Revive)]
    [InlineData(RewardsType.RandomWeapon)]
    public void RewardOfAnotherKind_LeavesThePanelOpenAndTheBalanceAsItWas(RewardsType reward)
    {
        OpenFromTheCounter();
        UserPrefs.totalCash = 35;
        var panel = Panel<UI_CashPanel>();

        panel.RewardUser(reward);
        // Waits as long as a real payment would take to show, so a late change would be caught.
        TickSeconds(CashManager.CoinFlightSeconds);

        Assert.False(panel.IsDestroyed);
        Assert.Equal(35, UserPrefs.totalCash);
        Assert.DoesNotContain("Gameplay:CashPanel:Claim", DesignEvents);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TestAd_WatchedToTheEndRaisesTheCashByTheReward_ClosedEarlyPaysNothing(bool toTheEnd)
    {
        var rig = new AdsRig();
        var presenter = TestAdPresenter.Install(rig.Network);
        var scene = OpenFromTheCounter();
        // The network has started and loaded its rewarded ad.
        TickSeconds(3f);
        var panel = Panel<UI_CashPanel>();

        Click("rAdSelectionButton");
        Tick();
        // The placement name shows that the advert was requested by this panel's button.
        Assert.Equal("GetMoreCash", presenter.Showing!.Placement);
        if (toTheEnd)
            TickSeconds(AdsRig.Quick.AdSeconds);
        // Both cases use the same close button; only the time watched before it decides whether
        // the reward is paid.
        Click(TestAdPresenter.CloseButtonName);
        TickSeconds(0.5f);

        Assert.Null(presenter.Showing);
        Assert.Equal(toTheEnd ? panel.cashReward : 0, UserPrefs.totalCash);
        // Without a reward the panel stays open, so the player can try again.
        Assert.Equal(toTheEnd, panel.IsDestroyed);
        TickSeconds(CashManager.CoinFlightSeconds);
        Assert.Equal(toTheEnd ? "200" : "0", scene.Cash._cashTxt!.Value);
    }
}

using Knockabout.Engine.Scene;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using Knockabout.Game.Services;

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
        scene.Cash.UpdateCash();
        Click("rAdSelectionButton");
        var panel = Panel<UI_CashPanel>();

        panel.RewardUser(RewardsType.ChapterUnlock);
        Assert.Equal(35, UserPrefs.totalCash);
        panel.RewardUser(RewardsType.Cash);
        panel.RewardUser(RewardsType.Cash);
        Tick();

        Assert.Equal(235, UserPrefs.totalCash);
        Assert.True(panel.IsDestroyed);
        Assert.Equal("35", scene.Cash._cashTxt!.Value);
        TickSeconds(CashManager.CoinFlightSeconds);
        Assert.Equal("235", scene.Cash._cashTxt.Value);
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
}

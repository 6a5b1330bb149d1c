/*
 * Tests how UIManager counts open panels on a canvas with nothing else on it. Panels registered as
 * templates are loaded through LoadPannel and then destroyed; their events raise and lower
 * uiOpenCount, the lowering after a short delay. The tests step around that quarter second, also
 * with the game paused, and try a panel that has no template.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Engine.UI;
using Knockabout.Game.Events;
using Knockabout.Game.Screens;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class UIManagerTests : ScreenTestBase
{
    private UIManager BareCanvas()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        return canvas.AddComponent<UIManager>();
    }

    [Fact]
    public void TwoPanelsClosed_CountFallsAQuarterSecondAfterEachClose()
    {
        var ui = BareCanvas();
        RegisterPanel(Runtime, UiPannels.UI_OTO);
        RegisterPanel(Runtime, UiPannels.UI_CashPanel);
        var a = ui.LoadPannel(UiPannels.UI_OTO)!;
        var b = ui.LoadPannel(UiPannels.UI_CashPanel)!;
        Assert.Equal(2, ui.uiOpenCount);

        a.Destroy();
        Tick();
        TickSeconds(0.2f);
        // About 0.2 s after the first close the delay is still running, so both panels count.
        Assert.Equal(2, ui.uiOpenCount);
        b.Destroy();
        TickSeconds(0.1f);
        // The first close is now about 0.3 s old and has been counted, the second only 0.1 s; each
        // close runs its own delay.
        Assert.Equal(1, ui.uiOpenCount);
        TickSeconds(0.25f);
        Assert.Equal(0, ui.uiOpenCount);

        // A close with nothing open stays at 0.
        EventManager.UIEvents.UI_Closed.Raise();
        TickSeconds(0.3f);
        Assert.Equal(0, ui.uiOpenCount);
    }

    [Fact]
    public void ClosedPanel_StillCountsWhileTheGameIsPaused()
    {
        var ui = BareCanvas();
        RegisterPanel(Runtime, UiPannels.UI_OTO);
        var panel = ui.LoadPannel(UiPannels.UI_OTO)!;
        // With game time stopped, the delay can only end if it runs on unscaled time.
        Time.TimeScale = 0f;

        panel.Destroy();
        TickSeconds(0.2f);
        Assert.True(ui.IsUIOpen);
        TickSeconds(0.1f);
        Assert.False(ui.IsUIOpen);
    }

    [Fact]
    public void MissingTemplate_ReturnsNoneAndLogs_CountUnchanged()
    {
        var ui = BareCanvas();
        using var log = Log.Capture();

        Assert.Null(ui.LoadPannel(UiPannels.UI_ShopPanel));

        Assert.Contains("No panel template named 'UI_ShopPanel'.", log.Errors);
        // A failed load must not raise the count, since no panel exists whose closing would lower
        // it again.
        Assert.Equal(0, ui.uiOpenCount);
    }
}

/*
 * Exercises panel counting in UIManager, the idle prompt and the pointer-over-UI check by
 * advancing simulated time and reading state between steps. The counting tests build a bare canvas
 * and register the panel templates they need, while the idle and pointer tests start a gameplay
 * scene and dismiss its opening panel first. Time moves only through the tick helpers, so each
 * assertion depends on the sum of the ticks before it.
 */
using System.Numerics;
using Knockabout.Engine;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class PanelManagerAndIdleTests : ScreenTestBase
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
        // Templates must be registered before LoadPannel, which looks them up by name and returns
        // null when none matches.
        var ui = BareCanvas();
        RegisterPanel(Runtime, UiPannels.UI_OTO);
        RegisterPanel(Runtime, UiPannels.UI_CashPanel);
        var a = ui.LoadPannel(UiPannels.UI_OTO)!;
        var b = ui.LoadPannel(UiPannels.UI_CashPanel)!;
        Assert.Equal(2, ui.uiOpenCount);

        a.Destroy();
        Tick();
        // The first close is a little over 0.2 s old here, short of 0.25 s, so both panels still
        // count.
        TickSeconds(0.2f);
        Assert.Equal(2, ui.uiOpenCount);
        b.Destroy();
        // The closes are timed separately: the first is now past 0.3 s and drops out, while the
        // second is only 0.1 s old and lasts until the next wait takes it to 0.35 s.
        TickSeconds(0.1f);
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
        // With game time stopped, the count can only fall if the close delay runs on unscaled
        // time.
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
        Assert.Equal(0, ui.uiOpenCount);
    }

    private GameplayScene PlayWithoutTutorials()
    {
        UserPrefs.LevelsPlayed = 5;
        var scene = StartScene();
        Click("_closeButton");
        // Half a second outlasts the quarter-second close delay, so the dismissed panel no longer
        // counts as open when a test begins.
        TickSeconds(0.5f);
        return scene;
    }

    /// <summary>
    /// Steps of 0.05 s make a 30 s wait 600 ticks.
    /// </summary>
    private void TickIdle(float seconds) => TickSeconds(seconds, 0.05f);

    [Fact]
    public void NoInput_IdlePromptOpensAfter30s_AndAgain30sAfterItIsClosed()
    {
        var scene = PlayWithoutTutorials();

        TickIdle(29.5f);
        Assert.Null(Runtime.FindFirst<UI_IdlePanel>());
        TickIdle(0.6f);
        var prompt = Panel<UI_IdlePanel>();
        Assert.Same(scene.UI.cashPanelParent, prompt.Transform.Parent);
        Assert.True(scene.UI.IsUIOpen);

        // The timer waits while the prompt is open; either button closes it.
        TickIdle(40f);
        Assert.Single(Runtime.FindAll<UI_IdlePanel>());
        Click("yesBtn");
        Assert.Null(Runtime.FindFirst<UI_IdlePanel>());
        TickIdle(29.5f);
        Assert.Null(Runtime.FindFirst<UI_IdlePanel>());
        // The total of 30.5 s since the click leaves room for the 30 s wait plus the 0.25 s close
        // delay.
        TickIdle(1f);
        Assert.NotNull(Runtime.FindFirst<UI_IdlePanel>());
        Click("closeBtn");
        Assert.Null(Runtime.FindFirst<UI_IdlePanel>());
    }

    [Fact]
    public void ATouch_RestartsTheIdleCount()
    {
        PlayWithoutTutorials();

        TickIdle(20f);
        Finger.Press(new Vector2(540f, 1300f));
        Tick();
        Finger.Release();
        // Without a restart the count would stand at 40 s and the prompt would be open; counted
        // from the touch it is only 20 s, and the next 11 s carry it past 30.
        TickIdle(20f);
        Assert.Null(Runtime.FindFirst<UI_IdlePanel>());
        TickIdle(11f);
        Assert.NotNull(Runtime.FindFirst<UI_IdlePanel>());
    }

    [Fact]
    public void PointerOverUI_TrueOnAHudButton_FalseOnTheLevel()
    {
        PlayWithoutTutorials();
        var retry = Runtime.Find("retryBtn")!.RectTransform!.CanvasRect.Center;

        Finger.Press(retry);
        // The press needs a tick before the query so that the frame's input reflects it.
        Tick();
        Assert.True(Utility.IsPointerOverUI());
        Finger.Release();
        Tick();

        Finger.Press(new Vector2(540f, 1300f));
        Tick();
        Assert.False(Utility.IsPointerOverUI());
        Finger.Release();
    }
}

/*
 * Checks when the idle prompt opens by letting game time pass in a running level and looking for a
 * UI_IdlePanel. The tests step to just before and just after the 30 s limit, so they pin the count
 * from both sides. A touch or closing the prompt starts the count again, while lost focus only
 * pauses it.
 */
using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;
using Knockabout.Game.Flow;
using Knockabout.Game.Screens;
using Knockabout.Game.Tests.Screens;

namespace Knockabout.Game.Tests.Flow;

[Collection(GameStateCollection.Name)]
public sealed class IdleManagerTests : ScreenTestBase
{
    /// <summary>Past the onboarding's levels, so no hint keeps the idle timer at 0.</summary>
    private GameplayScene PlayWithoutTutorials() => Play(levelsPlayed: 5);

    private void TickIdle(float seconds) => TickSeconds(seconds, 0.05f);

    [Fact]
    public void NoInput_IdlePromptOpensAfter30s_AndAgain30sAfterItIsClosed()
    {
        var scene = PlayWithoutTutorials();

        TickIdle(29.5f);
        Assert.Null(Runtime.FindFirst<UI_IdlePanel>());
        // 29.5 + 0.6 = 30.1 s, just past the limit.
        TickIdle(0.6f);
        var prompt = Panel<UI_IdlePanel>();
        Assert.Same(scene.UI.cashPanelParent, prompt.Transform.Parent);
        Assert.True(scene.UI.IsUIOpen);

        // The timer waits while the prompt is open; either button closes it.
        TickIdle(40f);
        Assert.Single(Runtime.FindAll<UI_IdlePanel>());
        Click("yesBtn");
        Assert.Null(Runtime.FindFirst<UI_IdlePanel>());
        // The 40 s spent with the prompt open do not count. The new count starts at the click, so
        // nothing shows at 29.5 s and the prompt is back at 30.5 s.
        TickIdle(29.5f);
        Assert.Null(Runtime.FindFirst<UI_IdlePanel>());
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
        // 40 s have passed in all but only 20 s since the touch; 11 more make 31.
        TickIdle(20f);
        Assert.Null(Runtime.FindFirst<UI_IdlePanel>());
        TickIdle(11f);
        Assert.NotNull(Runtime.FindFirst<UI_IdlePanel>());
    }

    [Fact]
    public void AppInTheBackground_PromptNeverOpens_AndTheCountGoesOnWhenFocusReturns()
    {
        PlayWithoutTutorials();
        var focus = new ManualFocus();
        Runtime.Focus = focus;

        TickIdle(20f);
        focus.HasFocus = false;
        TickIdle(120f);
        Assert.Null(Runtime.FindFirst<UI_IdlePanel>());

        focus.HasFocus = true;
        // The count resumes at 20 s: 20 + 9.5 = 29.5 is still too early, and one more second opens
        // the prompt. The 120 s without focus add nothing.
        TickIdle(9.5f);
        Assert.Null(Runtime.FindFirst<UI_IdlePanel>());
        TickIdle(1f);
        Assert.NotNull(Runtime.FindFirst<UI_IdlePanel>());
    }
}

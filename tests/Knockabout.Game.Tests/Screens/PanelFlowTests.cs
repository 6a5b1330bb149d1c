/*
 * Opens a closable panel over a running level, leaves it by button or back key, and checks that
 * the HUD works again. Play brings up the level, Open shows the panel the way a player or the game
 * would, and each test then acts and looks the panel up by name or type. Two further tests put an
 * advert or a consent form on top, where the back key must not reach the panel below.
 */
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using Knockabout.Game.Services;
using Knockabout.Game.Tests.Services;

namespace Knockabout.Game.Tests.Screens;

/// <summary>The ways out of the panels a player can close: each close button, the back key, and what the back key must leave alone.</summary>
[Collection(GameStateCollection.Name)]
public sealed class PanelFlowTests : ScreenTestBase
{
    public enum Way
    {
        Button,
        BackKey,
    }

    private void Open(UiPannels panel)
    {
        // This panel is loaded directly because no HUD button leads to it; the other two are
        // opened by clicking.
        if (panel == UiPannels.UI_IdlePanel)
        {
            var ui = UIManager.Instance!;
            ui.LoadPannel(panel, ui.cashPanelParent!);
        }
        else
            Click(panel == UiPannels.UI_SettingsPanel ? "settingsBtn" : "CashCounter");
        Tick();
        // Fails here if the panel never opened, since the later check that it is gone would
        // otherwise pass for nothing.
        Assert.NotNull(Runtime.Find(panel.ToString()));
    }

    [Theory]
    [InlineData(UiPannels.UI_SettingsPanel, "crossBtn", Way.Button)]
    [InlineData(UiPannels.UI_SettingsPanel, null, Way.BackKey)]
    [InlineData(UiPannels.UI_CashPanel, "closeButton", Way.Button)]
    [InlineData(UiPannels.UI_CashPanel, null, Way.BackKey)]
    [InlineData(UiPannels.UI_IdlePanel, "closeBtn", Way.Button)]
    [InlineData(UiPannels.UI_IdlePanel, "yesBtn", Way.Button)]
    [InlineData(UiPannels.UI_IdlePanel, null, Way.BackKey)]
    public void EveryWayOut_ClosesThePanel_AndPlayAndTheHudComeBack(UiPannels panel, string? button, Way way)
    {
        // With two levels played the onboarding hints, which belong to the first two levels, are
        // out of the way.
        var scene = Play(levelsPlayed: 2);
        Open(panel);

        if (way == Way.Button)
            Click(button!);
        else
        {
            Runtime.RequestBack();
            Tick(2);
        }

        Assert.Null(Runtime.Find(panel.ToString()));
        // The panel is gone at once, but the manager counts it as open until this delay has
        // passed.
        TickSeconds(UIManager.CloseDelaySeconds);
        Assert.False(scene.UI.IsUIOpen);
        // Opening the settings again shows that the HUD takes clicks, beyond the flag being down.
        Click("settingsBtn");
        Assert.NotNull(Runtime.FindFirst<UI_SettingsPanel>());
    }

    [Fact]
    public void BackKey_UnderAnAdBeingWatched_LeavesTheCashPanelToBePaid()
    {
        var rig = new AdsRig();
        var presenter = TestAdPresenter.Install(rig.Network);
        Play(levelsPlayed: 2);
        // Gives the test network time to start and load an advert before the button asks for one.
        TickSeconds(3f);
        Open(UiPannels.UI_CashPanel);
        Click("rAdSelectionButton");
        Tick();
        Assert.NotNull(presenter.Showing);

        Runtime.RequestBack();
        Tick(2);
        Assert.NotNull(Runtime.FindFirst<UI_CashPanel>());

        // The advert has to run its full time before it is closed, or the 200 would not be paid.
        TickSeconds(AdsRig.Quick.AdSeconds);
        Click(TestAdPresenter.CloseButtonName);
        TickSeconds(0.5f);
        Assert.Equal(200, UserPrefs.totalCash);
        Assert.Null(Runtime.FindFirst<UI_CashPanel>());
    }

    [Fact]
    public void BackKey_UnderTheConsentForm_LeavesTheSettingsOpen()
    {
        var rig = new AdsRig(AdsRig.Quick with { GdprRegion = true });
        TestAdPresenter.Install(rig.Network);
        TickSeconds(0.5f);
        // The form shown at start is answered first, so the one found later can only come from the
        // settings button.
        ConsentDialog.Showing!.Answer(true);
        Play();
        Open(UiPannels.UI_SettingsPanel);
        Click("updateConsentBtn");
        Assert.NotNull(ConsentDialog.Showing);

        Runtime.RequestBack();
        Tick(2);

        Assert.NotNull(ConsentDialog.Showing);
        Assert.NotNull(Runtime.FindFirst<UI_SettingsPanel>());
    }
}

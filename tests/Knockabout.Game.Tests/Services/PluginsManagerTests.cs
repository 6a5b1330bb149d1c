/*
 * Checks the service start-up that AdsRig runs against a simulated ad network: which consent
 * decision is reached and stored, when the gameplay scene loads, and what a second SDK report
 * does. Each test picks network settings, calls Start to build the rig and advances the simulated
 * clock, since the start-up runs over many frames. Scene loads are counted in _loads through a
 * scene registered under a test name.
 */
using Knockabout.Engine.Scene;
using Knockabout.Game.Prefs;
using Knockabout.Game.Services;

namespace Knockabout.Game.Tests.Services;

/// <summary>The service start-up over the simulated network: consent codes, the timed scene load, a repeated report.</summary>
[Collection(GameStateCollection.Name)]
public sealed class PluginsManagerTests : GameTestBase
{
    private const string Scene = "TestGameplay";
    private int _loads;

    /// <summary>
    /// The scene is registered before the rig is built, so that the start-up finds it when the load
    /// is due.
    /// </summary>
    private AdsRig Start(AdNetworkSettings settings, bool presenter = false)
    {
        Runtime.Scenes.Register(Scene, _ => _loads++);
        var rig = new AdsRig(settings);
        rig.StartUp.gameplayScene = Scene;
        if (presenter)
            TestAdPresenter.Install(rig.Network);
        return rig;
    }

    /// <summary>
    /// Code 3 goes with a stored 1, consent given, and code 2 with a stored 0, refused. A recorded
    /// refusal counts outside the region and offline too: the result there is 2, while no record at
    /// all gives 3.
    /// </summary>
    [Theory]
    // region, answer given in the dialog, decision recorded before, offline → code, stored flag, GDPR area, GDPR without consent
    [InlineData(false, null, null, false, 3, 1, false, false)]
    [InlineData(true, true, null, false, 3, 1, true, false)]
    [InlineData(true, false, null, false, 2, 0, true, true)]
    [InlineData(true, null, false, false, 2, 0, true, true)]
    [InlineData(true, null, true, false, 3, 1, true, false)]
    [InlineData(false, null, false, true, 2, 0, false, false)]
    [InlineData(false, null, null, true, 3, 1, false, false)]
    public void Consent_CodesInAndOutsideTheRegion_ARefusalStaysARefusal(bool gdpr, bool? answer, bool? recorded, bool offline, int code, int stored, bool area, bool solar)
    {
        if (recorded is { } r)
            Store.SetInt(UserPrefs.GDPRConsentKey, r ? 1 : 0);
        var rig = Start(AdsRig.Quick with { GdprRegion = gdpr, ConsentAnswer = answer, NoNetwork = offline });

        TickSeconds(1f);

        Assert.Equal(1, rig.StartUp.RoutinesStarted);
        Assert.Equal(code, UserPrefs.GDPRConsentValue);
        // The default of -1 tells a missing key apart from a stored refusal, which is 0.
        Assert.Equal(stored, Store.GetInt(UserPrefs.GDPRConsentKey, -1));
        Assert.Equal(area, rig.StartUp.isGDPRArea);
        Assert.Equal(solar, rig.StartUp.solarGDPRCheck);
        if (!offline)
            Assert.Equal(code == 3, rig.StartUp.firebaseConsentGranted);
    }

    [Fact]
    public void ConsentDialog_OnTheFirstStartInTheRegion_HoldsTheStartUntilAnswered_AndIsNotAskedAgain()
    {
        Start(AdsRig.Quick with { GdprRegion = true }, presenter: true);
        // Longer than the 9.5 or 10.5 seconds after which the scene otherwise loads, so a count of
        // 0 means that the dialog is holding it back.
        TickSeconds(12f);
        var dialog = Assert.IsType<ConsentDialog>(ConsentDialog.Showing);
        Assert.Equal(0, _loads);

        dialog.RefuseButton!.OnClick.Invoke();
        TickSeconds(11f);
        Assert.Equal(1, _loads);
        Assert.Equal(0, Store.GetInt(UserPrefs.GDPRConsentKey, -1));

        StartNextRun();
        _loads = 0;
        Start(AdsRig.Quick with { GdprRegion = true }, presenter: true);
        TickSeconds(11f);
        Assert.Null(ConsentDialog.Showing);
        Assert.Equal(1, _loads);
        Assert.Equal(2, UserPrefs.GDPRConsentValue);
    }

    [Theory]
    [InlineData(true, 9.5f)]
    [InlineData(false, 10.5f)]
    public void GameplayScene_LoadsAtItsTimeAfterConsent(bool managerAssigned, float seconds)
    {
        var rig = Start(AdsRig.Quick with { NoNetwork = true });
        if (!managerAssigned)
            rig.StartUp.adsManager = null;
        Tick();
        Assert.Equal(1, rig.StartUp.RoutinesStarted);

        // Two checks 0.2 seconds apart bracket the load: with 9.5, none after 9.4 seconds and one
        // after 9.6.
        TickSeconds(seconds - 0.1f);
        Assert.Equal(0, _loads);
        TickSeconds(0.2f);
        Assert.Equal(1, _loads);
        TickSeconds(20f);
        Assert.Equal(1, _loads);
    }

    [Fact]
    public void ASecondSdkReport_StartsTheServicesAgain_ButTheSceneLoadsOnce()
    {
        var rig = Start(AdsRig.Quick);
        TickSeconds(3f);
        Assert.Equal(1, rig.StartUp.RoutinesStarted);

        // Reported at about 3 seconds, before the scene is due, so the second start-up begins
        // while the first load is still pending.
        rig.StartUp.OnSdkInitialized(new MaxSdkConfiguration(false, false, false));
        TickSeconds(20f);

        Assert.Equal(2, rig.StartUp.RoutinesStarted);
        Assert.Equal(1, _loads);
    }

    /// <summary>
    /// The presenter is installed so that a dialog could appear; its absence then shows that the
    /// form was skipped.
    /// </summary>
    [Fact]
    public void WithdrawConsent_OutsideTheRegion_RunsTheCallbackAtOnceAndShowsNothing()
    {
        var rig = Start(AdsRig.Quick, presenter: true);
        TickSeconds(1f);
        var runs = 0;

        rig.StartUp.WihtdrawConsent(() => runs++);

        Assert.Equal(1, runs);
        Assert.Null(ConsentDialog.Showing);
        Assert.DoesNotContain(nameof(SimulatedAdNetwork.ShowConsentForm), rig.Network.Calls);
    }
}

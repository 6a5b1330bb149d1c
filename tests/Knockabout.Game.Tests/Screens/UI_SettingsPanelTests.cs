/*
 * Opens the settings panel from the HUD and checks that each switch shows its stored value, saves
 * a change at once and governs the very next sound, track or vibration. Recording backends replace
 * audio and haptics, so the tests count what would have been played. Open must run after the
 * preferences, links or ad managers a case needs are in place, since the panel reads them when it
 * appears. The remaining tests cover the privacy link, with its hold on ads, and the consent
 * button.
 */
using System.Collections.Immutable;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Haptics;
using Knockabout.Engine.Time;
using Knockabout.Game.Audio;
using Knockabout.Game.Effects;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using Knockabout.Game.Services;
using Knockabout.Game.Tests.Services;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class UI_SettingsPanelTests : ScreenTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each case, so both recorders start empty. Field initialisers
    /// run before the constructor body, which means that they exist when UseRecorders hands them
    /// over.
    /// </summary>
    private readonly RecordingAudioBackend _audio = new();
    private readonly RecordingHapticsBackend _haptics = new();

    public UI_SettingsPanelTests() => UseRecorders();

    /// <summary>
    /// The backends belong to systems of the current runtime, so a test that starts a second run
    /// has to call this again.
    /// </summary>
    private void UseRecorders()
    {
        Runtime.GetSystem<AudioSystem>().Backend = _audio;
        Runtime.GetSystem<HapticsSystem>().Backend = _haptics;
    }

    /// <summary>The first level on screen with the settings opened from the HUD and the knobs settled.</summary>
    private UI_SettingsPanel Open(int levelsPlayed = 0)
    {
        Play(levelsPlayed);
        Click("settingsBtn");
        TickSeconds(ToggleButton.SlideSeconds + 0.05f);
        return Panel<UI_SettingsPanel>();
    }

    /// <summary>
    /// Checks the knob and both icons together, because a toggle interrupted in its slide could
    /// leave them disagreeing. The knob must have finished sliding before this is called.
    /// </summary>
    private static void AssertShows(ToggleButton toggle, bool on)
    {
        Assert.Equal(on ? ToggleButton.OnX : ToggleButton.OffX, toggle.slider!.LocalPosition.X, 3);
        Assert.Equal(on, toggle.onIcon!.ActiveSelf);
        Assert.Equal(!on, toggle.offIcon!.ActiveSelf);
    }

    private int Clicks() => _audio.Played.Count(p => p.ClipName == nameof(ClipType.UI_Click));

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void HudButton_OpensThePanel_EachSwitchShowingItsStoredValue(bool sound, bool music, bool haptics)
    {
        // Set before Open, so the panel has to read the stored values. The two rows are opposites,
        // so each switch is seen in both states.
        UserPrefs.isSound = sound;
        UserPrefs.isMusic = music;
        UserPrefs.isHaptics = haptics;

        var panel = Open();

        Assert.True(UIManager.Instance!.IsUIOpen);
        AssertShows(panel.soundBtn!, sound);
        AssertShows(panel.musicBtn!, music);
        AssertShows(panel.hapticsBtn!, haptics);
    }

    [Fact]
    public void Switches_AreStoredAtOnce_AndTheNextRunOpensWithThem()
    {
        var panel = Open();
        Click("soundBtn");
        Click("musicBtn");
        Click("hapticsBtn");

        // The fallback of -1 tells a stored 0 from a key that was never written. The reads come
        // before the panel is closed, so saving cannot depend on closing.
        Assert.Equal(0, Store.GetInt("isSound", -1));
        Assert.Equal(0, Store.GetInt("isMusic", -1));
        Assert.Equal(0, Store.GetInt("HAPTICS", -1));
        Click("crossBtn");
        Assert.True(panel.IsDestroyed);

        // The store outlives the run but the runtime's set-up does not, so trace, input,
        // recorders, preferences, character and level are all put in place again before Open plays
        // a level.
        StartNextRun();
        Runtime.Trace = Trace;
        Runtime.Input.Source = Finger;
        UseRecorders();
        Spawn<UserPrefs>();
        RegisterTestCharacter(Runtime);
        RegisterLevel(Runtime, nameof(LevelName.BusStop), HandPlacedLevel(1, 1));
        panel = Open();

        AssertShows(panel.soundBtn!, false);
        AssertShows(panel.musicBtn!, false);
        AssertShows(panel.hapticsBtn!, false);
    }

    [Fact]
    public void TwoQuickTaps_EndWithTheKnobAndLookOfTheStoredValue()
    {
        var panel = Open();
        var toggle = panel.hapticsBtn!;

        // The second tap comes one frame after the first, while the knob is still sliding. The
        // value goes from true to false and back, and the first slide must not finish over the
        // second.
        toggle.btn!.OnClick.Invoke();
        Tick();
        toggle.btn.OnClick.Invoke();
        TickSeconds(ToggleButton.SlideSeconds + 0.05f);

        Assert.True(UserPrefs.isHaptics);
        AssertShows(toggle, true);
    }

    [Fact]
    public void SoundSwitch_ClicksWhenTurnedOff_IsSilentWhenTurnedOn_AndGovernsTheNextEffect()
    {
        var panel = Open();
        var before = Clicks();

        // The value before the tap decides whether the tap is heard. Turning sound off clicks
        // (+1), the haptics tap is then silent, turning sound on is silent too, and the next
        // haptics tap clicks (+2).
        panel.OnSoundClick();
        Assert.Equal(before + 1, Clicks());
        Assert.False(UserPrefs.isSound);
        panel.OnHapticsClick();
        Assert.Equal(before + 1, Clicks());

        panel.OnSoundClick();
        Assert.Equal(before + 1, Clicks());
        panel.OnHapticsClick();
        Assert.Equal(before + 2, Clicks());
    }

    [Fact]
    public void MusicSwitch_StopsAndStartsTheTrackAtOnce()
    {
        // From the second level on the level load starts the music.
        Open(levelsPlayed: 1);
        var music = SoundManager.Instance!.loopAudioSource!;
        Assert.True(music.IsPlaying);

        Click("musicBtn");
        Assert.False(UserPrefs.isMusic);
        Assert.False(music.IsPlaying);

        Click("musicBtn");
        Assert.True(music.IsPlaying);
        Click("musicBtn");
        Click("musicBtn");
        // Played once at the level's load and once for each switch-on, never over itself.
        Assert.Equal(3, _audio.Played.Count(p => p.Clip == SoundLibrary.Music));
    }

    [Fact]
    public void HapticsSwitch_TheVeryNextVibrationFollowsIt()
    {
        Open();

        Click("hapticsBtn");
        VibrationManager.Instance!.PlayHaptics(HapticKind.Success);
        Assert.Empty(_haptics.Played);

        Click("hapticsBtn");
        VibrationManager.Instance.PlayHaptics(HapticKind.Success);
        // The list holds everything since the panel opened, so this also shows that the switch
        // taps themselves left no vibration.
        Assert.Equal([HapticKind.Success], _haptics.Kinds);
    }

    [Theory]
    // PrivacyLink configured, the browser opens it → page asked for, "can't open" shown
    [InlineData(true, true, true, false)]
    [InlineData(true, false, true, true)]
    [InlineData(false, true, false, true)]
    public void Privacy_OpensTheConfiguredPageAndHoldsAdsBack_ElseSaysItCannot(bool configured, bool opens, bool asked, bool told)
    {
        const string page = "https://example.com/knockabout/privacy";
        // The second link is there to prove that the page comes from PrivacyLink: opening the
        // other address would fail the check below.
        if (configured)
            GameKeys.Use(new GameKeyValues(ImmutableDictionary<string, string>.Empty.Add(nameof(GameKeys.PrivacyLink), page).Add(nameof(GameKeys.PrivacyLink_Vell), "https://example.com/other"), []));
        var opened = new List<string>();
        // Stands in for the browser: it notes the address and gives the answer of the case, so a
        // false plays a device that cannot open the page.
        Application.UrlOpener = url =>
        {
            opened.Add(url);
            return opens;
        };
        var panel = Open();

        Click("privacyBtn");

        Assert.Equal(asked ? [page] : [], opened);
        // The hold on ads applies in all three cases, even when no page opened. One decimal is
        // enough, because the delay may already have begun to run down.
        Assert.Equal(UI_SettingsPanel.PrivacyAdHoldSeconds, AdsManager.Instance!._showAdDelay, 1);
        // The message appears both when the opener returns false and when no link is configured.
        // In the second case the opener is never called, so the list stays empty.
        Assert.Equal(told ? UI_SettingsPanel.NoPageMessage : null, Toast.Instance().Showing);
        Assert.False(panel.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ConsentButton_OnlyInAConsentRegion_ReopensTheConsentForm(bool region)
    {
        var rig = new AdsRig(AdsRig.Quick with { GdprRegion = region });
        TestAdPresenter.Install(rig.Network);
        // Gives the ad start time to put up its consent form; in a consent region
        // ConsentDialog.Showing would otherwise still be null below.
        TickSeconds(0.5f);
        // A first start in the region asks before anything else.
        if (region)
            ConsentDialog.Showing!.Answer(true);
        var panel = Open();

        Assert.Equal(region, panel.updateConsentBtn!.SceneObject.ActiveInHierarchy);
        if (!region)
            return;
        Click("updateConsentBtn");
        Assert.NotNull(ConsentDialog.Showing);
        Click(ConsentDialog.RefuseButtonName);

        Assert.Null(ConsentDialog.Showing);
        // Consent was given at the start, so 0 shows that the refusal replaced the earlier answer
        // in the store.
        Assert.Equal(0, Store.GetInt(UserPrefs.GDPRConsentKey, -1));
        Assert.False(panel.IsDestroyed);
    }
}

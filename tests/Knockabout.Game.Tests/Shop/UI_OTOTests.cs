/*
 * Plays levels through the ShopTestBase helpers and checks when the UI_OTO panel appears, what a
 * claim or a decline does, and how the panel behaves with nothing left to offer. The tutorial flag
 * and the number of levels played decide whether an offer comes, so a test sets the flag before
 * loading the level when it wants the offer at once. Results are read from saved unlocks, the
 * rig's current weapon and the recorded design events.
 */
using Knockabout.Game.Events;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using Knockabout.Game.Services;
using Knockabout.Game.Shop;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Shop;

[Collection(GameStateCollection.Name)]
public sealed class UI_OTOTests : ShopTestBase
{
    /// <summary>
    /// Searches again on each read, so null means no panel exists at that moment. A test that needs
    /// the panel after it closes keeps its own reference.
    /// </summary>
    private UI_OTO? Offer => Runtime.FindFirst<UI_OTO>();

    [Theory]
    [InlineData(4, true, false)]
    [InlineData(5, true, true)]
    [InlineData(6, true, false)]
    [InlineData(10, true, true)]
    [InlineData(5, false, false)]
    public void ChapterScreenClosed_OfferComesOnItsLevelsOnly_OnceThatScreenHasGone(int levelsPlayed, bool tutorialDone, bool offered)
    {
        // Levels 5 and 10 offer, 4 and 6 do not; with the tutorial flag false even level 5 stays
        // without an offer.
        UserPrefs.SetValue(Constants.SHOP_TUTORIAL_KEY, tutorialDone);
        // The chapter screen that starts the level still counts as open when the level loads.
        PlayLevel(levelsPlayed);

        Assert.Equal(offered, Offer is not null);
        if (offered)
        {
            Assert.Contains("Gameplay:OTO:Show", DesignEvents);
            Assert.Contains(Offer!.selectedOffer!.type, new[] { WeaponType.Punch, WeaponType.Whip, WeaponType.SlimeGun });
            Assert.Equal(Offer.selectedOffer.type.ToString(), Offer.title!.Value);
        }
    }

    [Fact]
    public void RetryOnAnOfferLevel_OffersItAgainOnceTheFailPanelHasGone()
    {
        var scene = PlayLevel(levelsPlayed: 5);
        Assert.Null(Offer);
        // Set only after the level has loaded without an offer, so the panel found later must come
        // from the retry.
        UserPrefs.SetValue(Constants.SHOP_TUTORIAL_KEY, true);

        EventManager.HitEvents.OnPlayerHit.Raise();
        var waited = 0f;
        // Polls in steps of 0.1 s for about 8 s of game time. On a timeout Offer is still null and
        // the next assertion fails.
        while (Offer is null && waited < 8f)
        {
            TickSeconds(0.1f);
            waited += 0.1f;
        }

        Assert.NotNull(Offer);
        Assert.Null(Runtime.FindFirst<UI_LevelFail>());
        Assert.False(scene.GameManager.IsOfferWaiting);
    }

    [Fact]
    public void Claim_UnlocksEquipsAndSwitchesTheRig_OtherKindsPayNothing()
    {
        UserPrefs.SetValue(Constants.SHOP_TUTORIAL_KEY, true);
        PlayLevel(levelsPlayed: 5);
        var offer = Offer!;
        var weapon = offer.selectedOffer!.type;
        Click("rAdSelectionButton");
        Assert.Contains("Gameplay:OTO:Click", DesignEvents);

        // The wrong kinds go first: they must leave the weapon locked and the panel alive, so that
        // the OTO reward below is what unlocks it.
        foreach (var other in new[] { RewardsType.RandomWeapon, RewardsType.Weapon, RewardsType.Cash, RewardsType.ChapterUnlock })
            offer.RewardUser(other);
        Assert.False(Prefs.IsUnlockedWeapon(weapon));
        Assert.False(offer.IsDestroyed);

        offer.RewardUser(RewardsType.OTO);
        Tick();
        Assert.True(Prefs.IsUnlockedWeapon(weapon));
        Assert.Equal(weapon, Rig.currentWeapon);
        Assert.Equal("Gameplay:OTO:Claim", DesignEvents.Last());
        Assert.Null(Offer);
    }

    [Fact]
    public void Decline_SendsSkip_AndUnlocksNothing()
    {
        UserPrefs.SetValue(Constants.SHOP_TUTORIAL_KEY, true);
        PlayLevel(levelsPlayed: 10);

        Click("closeButton");

        Assert.Null(Offer);
        Assert.Contains("Gameplay:OTO:Skip", DesignEvents);
        Assert.All(new[] { WeaponType.Punch, WeaponType.Whip, WeaponType.SlimeGun }, w => Assert.False(Prefs.IsUnlockedWeapon(w)));
    }

    [Fact]
    public void EveryOfferUnlocked_RemovesItselfInItsFirstFrame_StillOpenedAndClosed()
    {
        PlayLevel(levelsPlayed: 4);
        foreach (var w in new[] { WeaponType.Punch, WeaponType.Whip, WeaponType.SlimeGun })
            Prefs.SetUnlockedWeapon(w);
        var opened = Trace.ChannelNames.Count(c => c == "UIEvents.UI_Opened");

        // Loaded directly, because level 4 brings no offer of its own.
        var panel = UIManager.Instance!.LoadPannel(UiPannels.UI_OTO)!;
        Tick();

        Assert.True(panel.IsDestroyed);
        Assert.Equal(opened + 1, Trace.ChannelNames.Count(c => c == "UIEvents.UI_Opened"));
        Assert.DoesNotContain("Gameplay:OTO:Show", DesignEvents);
        // Totals over the whole trace must balance; a panel that left without its close event
        // would leave one more opened than closed.
        Assert.Equal(Trace.ChannelNames.Count(c => c == "UIEvents.UI_Opened"), Trace.ChannelNames.Count(c => c == "UIEvents.UI_Closed"));
    }
}

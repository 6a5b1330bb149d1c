/*
 * Checks the random weapon button, a panel that waits off screen, slides in with an offer, and
 * slides out again if nobody takes it. Each test starts a level with PlayLevel and advances the
 * simulated clock, reading the panel's horizontal position to tell hidden from shown. A claim or
 * an empty list of offers turns off the static enableRandomWeapon flag, which outlives the button
 * that set it.
 */
using Knockabout.Engine.Time;
using Knockabout.Game.Prefs;
using Knockabout.Game.Services;
using Knockabout.Game.Shop;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Shop;

[Collection(GameStateCollection.Name)]
public sealed class RandomWeaponTests : ShopTestBase
{
    private RandomWeapon Button => Runtime.FindFirst<RandomWeapon>()!;

    private float X => Button._randomWeapon!.AnchoredPosition.X;

    /// <summary>Runs frames until the panel starts to slide in; the game time it did.</summary>
    private float WaitForSlideIn(float limit = 40f)
    {
        var start = Time.GameTime;
        // The limit keeps a panel that does not move from hanging the test. A timeout also returns
        // the current time, about 40 seconds on, which then fails a caller's check against
        // MaxWait.
        while (X <= RandomWeapon.HiddenX + 0.01f && Time.GameTime - start < limit)
            Tick();
        return Time.GameTime;
    }

    [Fact]
    public void SlidesInAfter10To15s_ClickableOnlyOnceIn_Stays15s_ThenSlidesOutAndComesBack()
    {
        PlayLevel(levelsPlayed: 6);
        // The wait counts from the end of the first frame, at 1/60 second, because PlayLevel
        // itself has already run about half a second.
        var startedAt = 1 / 60f;
        Assert.Equal(RandomWeapon.HiddenX, X);

        var inAt = WaitForSlideIn();
        Assert.InRange(inAt - startedAt, RandomWeapon.MinWait, RandomWeapon.MaxWait + 0.05f);
        Assert.True(Button._randomWeapon!.SceneObject.ActiveSelf);
        Assert.Contains(Button._selectedOffer!.type, new[] { WeaponType.Punch, WeaponType.Whip, WeaponType.SlimeGun });
        Assert.Same(WeaponPreviews.Instance!.TextureFor(Button._selectedOffer.type), Button._icon!.RenderTexture);
        // Checked 0.05 seconds before and after the end of the slide, as the button must ignore
        // clicks while it moves in.
        TickSeconds(RandomWeapon.SlideInSeconds - 0.05f);
        Assert.False(Button._button!.Interactable);
        TickSeconds(0.1f);
        Assert.True(Button._button.Interactable);
        Assert.Equal(RandomWeapon.ShownX, X, 1);

        // Ends 0.15 seconds short of ShowSeconds, counted from the end of the slide; the 0.3
        // seconds that follow end 0.15 past it.
        TickSeconds(RandomWeapon.ShowSeconds - 0.2f);
        Assert.True(Button._button.Interactable);
        TickSeconds(0.3f);
        Assert.False(Button._button.Interactable);
        TickSeconds(RandomWeapon.SlideOutSeconds);
        Assert.Equal(RandomWeapon.HiddenX, X, 1);

        var hiddenAt = Time.GameTime;
        var againAt = WaitForSlideIn();
        Assert.InRange(againAt - hiddenAt, RandomWeapon.MinWait - 0.05f, RandomWeapon.MaxWait + 0.05f);
    }

    [Fact]
    public void Claim_UnlocksEquipsAndSwitchesTheRig_AndTheButtonNeverReturnsInThatRun()
    {
        PlayLevel(levelsPlayed: 6);
        WaitForSlideIn();
        TickSeconds(RandomWeapon.SlideInSeconds + 0.1f);
        Click("randomWeaponBtn");
        Assert.Contains("Gameplay:RandomWeapon:Click", DesignEvents);
        var offered = Button._selectedOffer!.type;

        Button.RewardUser(RewardsType.RandomWeapon);

        Assert.True(Prefs.IsUnlockedWeapon(offered));
        Assert.Equal(offered.ToString(), Prefs.GetEquippedWeapon());
        Assert.Equal(offered, Rig.currentWeapon);
        Assert.Equal("Gameplay:RandomWeapon:Claim", DesignEvents.Last());
        Assert.False(RandomWeapon.enableRandomWeapon);
        TickSeconds(RandomWeapon.ShrinkSeconds + 0.05f);
        Assert.False(Button._randomWeapon!.SceneObject.ActiveSelf);

        // A second reward pays nothing, and a new copy of the button (a scene reload) is not scheduled.
        Button.RewardUser(RewardsType.RandomWeapon);
        Assert.Single(DesignEvents, "Gameplay:RandomWeapon:Claim");
        var copy = Runtime.Templates.Spawn("RandomWeapon", Runtime.Find("Canvas")!.Transform).GetComponent<RandomWeapon>()!;
        // Far longer than MaxWait, so a scheduled copy would have moved by now.
        TickSeconds(40f);
        Assert.Equal(RandomWeapon.HiddenX, copy._randomWeapon!.AnchoredPosition.X);
    }

    /// <summary>
    /// These kinds must leave the offer locked and the flag on, and the rig keeps the candy rope it
    /// started with.
    /// </summary>
    [Theory]
    [InlineData(RewardsType.Weapon)]
    [InlineData(RewardsType.OTO)]
    [InlineData(RewardsType.Cash)]
    [InlineData(RewardsType.ChapterUnlock)]
    public void RewardOfAnotherKind_DoesNothingToTheButton(RewardsType reward)
    {
        PlayLevel(levelsPlayed: 6);
        WaitForSlideIn();
        var offered = Button._selectedOffer!.type;

        Button.RewardUser(reward);

        Assert.False(Prefs.IsUnlockedWeapon(offered));
        Assert.True(RandomWeapon.enableRandomWeapon);
        Assert.Equal(WeaponType.CandyRope, Rig.currentWeapon);
    }

    [Fact]
    public void EveryOfferUnlocked_NeverSlidesIn()
    {
        // Each key is the prefix plus the weapon's name, for example weaponUnlockPunch; these
        // three are the whole list on offer in the test table.
        foreach (var w in new[] { WeaponType.Punch, WeaponType.Whip, WeaponType.SlimeGun })
            UserPrefs.SetValue("weaponUnlock" + w, true);
        PlayLevel(levelsPlayed: 6);

        // One second past the longest possible wait, so chance cannot hide a slide that was
        // scheduled.
        TickSeconds(RandomWeapon.MaxWait + 1f);

        Assert.Equal(RandomWeapon.HiddenX, X);
        Assert.False(RandomWeapon.enableRandomWeapon);
        Assert.Empty(Button._offers);
    }
}

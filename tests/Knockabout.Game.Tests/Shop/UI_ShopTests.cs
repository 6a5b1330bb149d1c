/*
 * Opens the weapon shop in a played level and checks its cards, purchases, ad rewards and preview
 * pictures. A test first sets cash, unlocks and the equipped weapon, then opens the shop, clicks a
 * button by name or calls the panel directly, and reads the outcome from UserPrefs, Prefs, the rig
 * and the design events. Event counts are taken before the action and skipped afterwards, because
 * loading the level and opening the shop can add entries too. Prices are tested right at their
 * boundary through WhipPrice.
 */
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using Knockabout.Game.Services;
using Knockabout.Game.Shop;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Shop;

[Collection(GameStateCollection.Name)]
public sealed class UI_ShopTests : ShopTestBase
{
    /// <summary>
    /// The single control a card is expected to show; the test compares all four controls with it,
    /// so an extra visible button fails as surely as a missing one.
    /// </summary>
    public enum Offered { SelectedTag, Select, Buy, Ad }

    /// <summary>
    /// The first three rows sit around the price: one coin short gives the ad, the exact price and
    /// one more give the buy button. The last two have no cash, which shows that an unlocked weapon
    /// no longer depends on it.
    /// </summary>
    [Theory]
    [InlineData(WhipPrice - 1, false, false, Offered.Ad)]
    [InlineData(WhipPrice, false, false, Offered.Buy)]
    [InlineData(WhipPrice + 1, false, false, Offered.Buy)]
    [InlineData(0, true, false, Offered.Select)]
    [InlineData(0, true, true, Offered.SelectedTag)]
    public void WhipItem_ShowsTheOneButtonItsStateCallsFor(int cash, bool unlocked, bool equipped, Offered offered)
    {
        // Unlock and equip are saved after the level loads but before the shop opens, so the cards
        // are first shown with that state.
        PlayLevel(levelsPlayed: 4, cash);
        if (unlocked)
            Prefs.SetUnlockedWeapon(WeaponType.Whip);
        if (equipped)
            Prefs.SetEquippedWeapon(WeaponType.Whip);

        var whip = Item(OpenShop(), WeaponType.Whip);

        Assert.Equal(offered == Offered.SelectedTag, Shown(whip.selectedTag));
        Assert.Equal(offered == Offered.Select, Shown(whip.selectButton));
        Assert.Equal(offered == Offered.Buy, Shown(whip.buyButton));
        Assert.Equal(offered == Offered.Ad, Shown(whip.rAdButton));
        Assert.Equal(!unlocked, Shown(whip.lockedLabel));
        Assert.Equal("Whip", whip.title!.Value);
        Assert.Equal("500", whip.priceTxt!.Value);
        // The candy rope, equipped unless the whip is, shows the tag and no button.
        var candy = Item(OpenShopIfClosed(), WeaponType.CandyRope);
        Assert.Equal(!equipped, Shown(candy.selectedTag));
    }

    /// <summary>
    /// Reuses the shop that is already open, so the second card is read from the same panel instead
    /// of a second one.
    /// </summary>
    private UI_Shop OpenShopIfClosed() => Runtime.FindFirst<UI_Shop>() ?? OpenShop();

    [Fact]
    public void BuyWithExactlyThePrice_LeavesNoCash_EquipsAndSwitchesTheRigAtOnce_AndCloses()
    {
        var scene = PlayLevel(levelsPlayed: 4, cash: WhipPrice);
        OpenShop();
        // Taken before the click because weapon selects may already have been raised; the purchase
        // must add exactly one.
        var before = WeaponSelects;

        Click("BuyWhip");

        Assert.Equal(0, UserPrefs.totalCash);
        Assert.True(Prefs.IsUnlockedWeapon(WeaponType.Whip));
        Assert.Equal("Whip", Prefs.GetEquippedWeapon());
        Assert.Equal(WeaponType.Whip, Rig.currentWeapon);
        Assert.Equal(before + 1, WeaponSelects);
        Assert.Null(Runtime.FindFirst<UI_Shop>());
        // The label on the gameplay screen must follow the saved balance, not only the preference
        // behind it.
        Assert.Equal("0", scene.Cash._cashTxt!.Value);

        // The next level comes with the whip.
        scene.GameManager.LoadNextLevel();
        Tick();
        Assert.Equal(WeaponType.Whip, Rig.currentWeapon);
    }

    [Fact]
    public void TableWithoutPrices_EveryWeaponListed_LockedOnesOnlyForAnAd()
    {
        // A million in cash rules out a lack of money, so the ad button can only come from the
        // missing price.
        PlayLevel(levelsPlayed: 4, cash: 1_000_000, ChapterList.EveryWeapon);

        var shop = OpenShop();

        // One value of the enum gets no card, hence the minus one; a new weapon type raises the
        // expected count by itself.
        Assert.Equal(Enum.GetValues<WeaponType>().Length - 1, shop.items.Count);
        var whip = Item(shop, WeaponType.Whip);
        Assert.True(Shown(whip.rAdButton));
        Assert.False(Shown(whip.buyButton));
        Assert.Equal("▶ AD", whip.priceTxt!.Value);
    }

    [Fact]
    public void Purchase_AfterTheBalanceDropped_OpensTheCashPanelAndSpendsNothing()
    {
        PlayLevel(levelsPlayed: 4, cash: WhipPrice);
        var whip = Item(OpenShop(), WeaponType.Whip);
        Assert.True(Shown(whip.buyButton));

        // The balance drops while the buy button is showing. Purchase is then called directly, so
        // it has to check the cash itself and cannot rely on which button was visible.
        UserPrefs.totalCash = WhipPrice - 1;
        whip.Purchase();
        Tick();

        Assert.NotNull(Runtime.FindFirst<UI_CashPanel>());
        Assert.Equal(WhipPrice - 1, UserPrefs.totalCash);
        Assert.False(Prefs.IsUnlockedWeapon(WeaponType.Whip));
        Assert.NotNull(Runtime.FindFirst<UI_Shop>());
        // The shop follows the balance: the ad button stands in for the buy button.
        Assert.True(Shown(whip.rAdButton));
    }

    [Fact]
    public void SelectingAnUnlockedWeapon_SpendsNothing_AndSendsOnlyTheClose()
    {
        PlayLevel(levelsPlayed: 4, cash: 50);
        Prefs.SetUnlockedWeapon(WeaponType.Punch);
        OpenShop();
        var before = DesignEvents.Count();

        Click("SelectPunch");

        Assert.Equal(50, UserPrefs.totalCash);
        Assert.Equal(WeaponType.Punch, Rig.currentWeapon);
        // Compares the full list of events sent since the click, so any buy, ad or claim event
        // would fail the test.
        Assert.Equal(["Gameplay:Shop:Close"], DesignEvents.Skip(before));
    }

    [Fact]
    public void AdForTheSlimeGun_ClickBeforeTheAd_ClaimAfterTheReward_UnlockedEquippedOnTheRig()
    {
        PlayLevel(levelsPlayed: 4, cash: 0);
        var shop = OpenShop();

        Click("AdSlimeGun");
        Assert.Contains("Gameplay:Shop:SlimeGun:Click", DesignEvents);
        // The click stores the card that waits for its ad, and RewardOnRAd, called by hand here in
        // place of a finished ad, has to unlock that card's weapon.
        Assert.Same(Item(shop, WeaponType.SlimeGun), shop.weaponOnrAd);
        shop.RewardOnRAd(RewardsType.Weapon);
        Tick();

        Assert.True(Prefs.IsUnlockedWeapon(WeaponType.SlimeGun));
        Assert.Equal(WeaponType.SlimeGun, Rig.currentWeapon);
        // Skip(1) drops the one shop event sent before the click; the remaining three must come in
        // exactly this order.
        Assert.Equal(["Gameplay:Shop:SlimeGun:Click", "Gameplay:Shop:SlimeGun:Claim", "Gameplay:Shop:Close"], DesignEvents.Where(e => e.StartsWith("Gameplay:Shop:", StringComparison.Ordinal)).Skip(1));
        Assert.Null(Runtime.FindFirst<UI_Shop>());
    }

    [Theory]
    [InlineData(RewardsType.OTO)]
    [InlineData(RewardsType.RandomWeapon)]
    [InlineData(RewardsType.Cash)]
    [InlineData(RewardsType.ChapterUnlock)]
    [InlineData(RewardsType.None)]
    public void RewardOfAnotherKind_ChangesNothingInTheShop(RewardsType reward)
    {
        PlayLevel(levelsPlayed: 4, cash: 0);
        var shop = OpenShop();
        // Leaves the whip waiting for a reward. Without this click, the shop could stay unchanged
        // merely because nothing was pending.
        Click("AdWhip");

        shop.RewardOnRAd(reward);
        Tick();

        Assert.False(Prefs.IsUnlockedWeapon(WeaponType.Whip));
        Assert.Equal(WeaponType.CandyRope, Rig.currentWeapon);
        Assert.NotNull(Runtime.FindFirst<UI_Shop>());
    }

    [Fact]
    public void EveryShopCard_ShowsItsWeaponsPictureDrawnFromTheRig_OnlyWhileTheShopIsOpen()
    {
        PlayLevel(levelsPlayed: 4);
        var previews = WeaponPreviews.Instance!;
        Assert.All(previews.Weapons, w => Assert.False(previews.CameraFor(w)!.Enabled));

        var shop = OpenShop();
        Tick();
        foreach (var item in shop.items)
        {
            var camera = previews.CameraFor(item.type)!;
            // The card must show the very texture its camera draws into, not another one of equal
            // size.
            Assert.Same(camera.TargetTexture, item.preview!.RenderTexture);
            Assert.True(camera.Enabled);
            // The picture's meshes are the rig's own, on a layer the main camera leaves out.
            var rigMeshes = Rig.weaponsData.Single(d => d.weaponType == item.type).objectsToEnable
                .SelectMany(o => o.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(includeInactive: true)).Select(r => r.Mesh).ToHashSet();
            var copies = previews.ModelFor(item.type)!.SceneObject.GetComponentsInChildren<Engine.Rendering.MeshRenderer>();
            // Needed before Assert.All, which passes on an empty collection and would hide a model
            // without meshes.
            Assert.NotEmpty(copies);
            Assert.All(copies, c =>
            {
                Assert.Contains(c.Mesh, rigMeshes);
                Assert.True(camera.Draws(c.SceneObject.Layer));
                Assert.False(Engine.Rendering.Camera.Main!.Draws(c.SceneObject.Layer));
                // Z is the depth along the camera's view; outside the clip planes the mesh would
                // be cut from the picture.
                var p = camera.WorldToScreenPoint(c.Transform.Position);
                Assert.InRange(p.Z, camera.NearClip, camera.FarClip);
            });
        }
        Assert.NotSame(Engine.Rendering.Camera.Main, previews.CameraFor(WeaponType.Whip));

        Click("crossBtn");
        Tick();
        Assert.All(previews.Weapons, w => Assert.False(previews.CameraFor(w)!.Enabled));
    }
}

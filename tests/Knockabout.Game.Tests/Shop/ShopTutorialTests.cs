/*
 * Checks the shop tutorial, which on the fourth level leads the player to the shop and hands out
 * the punch for free. Step 1 points at the weapon button until the shop opens; step 2 puts a free
 * button on the punch and lasts until that is clicked. The tests drive this with clicks and
 * simulated time, then compare the design events, the tutorial objects and the stored progress.
 */
using Knockabout.Engine.UI;
using Knockabout.Game.Prefs;
using Knockabout.Game.Shop;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Shop;

[Collection(GameStateCollection.Name)]
public sealed class ShopTutorialTests : ShopTestBase
{
    /// <summary>
    /// Keeps shop events along with tutorial events, so that the order between the two can be
    /// checked.
    /// </summary>
    private IEnumerable<string> TutorialEvents => DesignEvents.Where(e => e.StartsWith("Gameplay:Tutorial:", StringComparison.Ordinal) || e.StartsWith("Gameplay:Shop:", StringComparison.Ordinal));

    private ShopTutorial Tutorial => ShopTutorial.Instance!;

    [Fact]
    public void FourthLevel_WalksThroughBothSteps_GivesThePunchForFree_InThisOrder()
    {
        var scene = PlayLevel(levelsPlayed: 3, cash: 120);
        Assert.True(ShopTutorial.isTutorialActive);
        TickSeconds(ShopTutorial.Step1Delay + 0.6f);
        Assert.True(Tutorial.weaponHudHandIcon!.ActiveSelf);
        Assert.True(Tutorial.tutorialOverlay!.ActiveSelf);
        Assert.Equal(ShopTutorial.Step1OverlayAlpha, Tutorial.tutorialOverlay.GetComponent<Image>()!.Alpha, 2);

        var shop = OpenShop();
        var punch = Item(shop, WeaponType.Punch);
        Assert.True(Shown(punch.tutorialObj));
        Assert.False(Shown(punch.buyButton) || Shown(punch.rAdButton));
        // Only the punch changes: the whip looks as usual.
        Assert.True(Shown(Item(shop, WeaponType.Whip).rAdButton));
        Assert.False(Tutorial.weaponHudHandIcon.ActiveSelf);
        Assert.True(Tutorial.tutorialOverlay.ActiveSelf);
        Tick(3);

        Click("tutorialBuyBtn");

        // The order is part of the check: step 2 starts before step 1 is reported complete, and
        // the shop closes after the tutorial has ended.
        Assert.Equal(
            [
                "Gameplay:Tutorial:Start", "Gameplay:Tutorial:Step:1:Start",
                "Gameplay:Shop:Open", "Gameplay:Tutorial:Step:2:Start", "Gameplay:Tutorial:Step:1:Complete",
                "Gameplay:Tutorial:Step:2:Complete", "Gameplay:Tutorial:Complete", "Gameplay:Shop:Close",
            ],
            TutorialEvents);
        // The punch costs 300 in the test table and the player has 120, so an unchanged 120 shows
        // that it was given, not sold.
        Assert.Equal(120, UserPrefs.totalCash);
        Assert.Equal(WeaponType.Punch, Rig.currentWeapon);
        Assert.True(Prefs.IsShopTutorialCompleted());
        Assert.False(ShopTutorial.isTutorialActive);
        Assert.False(Tutorial.tutorialOverlay.ActiveSelf);
        Assert.Null(Runtime.FindFirst<UI_Shop>());

        // Done for good: neither a retry nor a fresh start of the fourth level brings it back.
        scene.GameManager.ReloadLevel();
        Tick();
        StartNextRun();
        // Puts the same recorder back for the new run, so that the earlier events still count and
        // a new one would raise the number.
        Runtime.Trace = Trace;
        Spawn<UserPrefs>();
        Prefs.SetEquippedWeapon(WeaponType.CandyRope);
        var before = TutorialEvents.Count();
        PlayLevel(levelsPlayed: 3);
        TickSeconds(2f);
        Assert.Equal(before, TutorialEvents.Count());
        Assert.False(ShopTutorial.isTutorialActive);
    }

    /// <summary>
    /// An owned punch yields a single NotRequired event, and the completion flag stays unset, since
    /// no step was done.
    /// </summary>
    [Fact]
    public void PunchAlreadyOwned_OnlyNotRequired_AndNothingStored()
    {
        UserPrefs.SetValue("weaponUnlockPunch", true);
        PlayLevel(levelsPlayed: 3);
        TickSeconds(2f);

        Assert.Equal(["Gameplay:Tutorial:NotRequired"], TutorialEvents);
        Assert.False(Prefs.IsShopTutorialCompleted());
        Assert.False(ShopTutorial.isTutorialActive);
        Assert.False(Tutorial.tutorialOverlay!.ActiveSelf);
    }

    [Fact]
    public void WeaponButtonHighlight_TakesEffectThreeFramesAfterTheDelay()
    {
        PlayLevel(levelsPlayed: 3);
        var button = Tutorial.weaponHudBtn!.SceneObject;
        var frames = 0;
        // The button gets its Canvas only once the highlight begins; the limit of 200 frames ends
        // the loop if none appears, and the test then fails on the null canvas.
        while (button.GetComponent<Canvas>() is null && frames++ < 200)
            Tick();
        var canvas = button.GetComponent<Canvas>()!;

        // Sorting is still off two frames after the Canvas was seen; the third frame turns it on.
        Tick(2);
        Assert.False(canvas.OverrideSorting);
        Tick();
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(ShopTutorial.HighlightSortingOrder, canvas.SortingOrder);
    }

    /// <summary>
    /// Closing the shop without taking the punch keeps step 2 active: the hand returns to the
    /// weapon button, and the next opening hides it again.
    /// </summary>
    [Fact]
    public void ShopClosedDuringStep2_StaysInStep2_PointsBackAtTheButton_AndTheNextOpeningShowsTheFreeButton()
    {
        PlayLevel(levelsPlayed: 3);
        TickSeconds(ShopTutorial.Step1Delay + 0.1f);
        OpenShop();
        Tick(3);

        Click("crossBtn");
        Tick();
        Assert.True(ShopTutorial.isTutorialActive);
        Assert.True(Tutorial.tutorialOverlay!.ActiveSelf);
        Assert.True(Tutorial.weaponHudHandIcon!.ActiveSelf);
        Assert.False(Prefs.IsUnlockedWeapon(WeaponType.Punch));

        TickSeconds(0.3f);
        var punch = Item(OpenShop(), WeaponType.Punch);
        Assert.True(Shown(punch.tutorialObj));
        Assert.False(Tutorial.weaponHudHandIcon.ActiveSelf);
        Tick(3);
        Click("tutorialBuyBtn");
        Assert.True(Prefs.IsShopTutorialCompleted());
        // The shop was opened twice, yet step 1 may be reported complete only once.
        Assert.Single(DesignEvents, "Gameplay:Tutorial:Step:1:Complete");
    }
}

using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using Knockabout.Game.Events;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Shop;

/// <summary>
/// One weapon of the shop: its name, price and picture, and the one button its state calls for —
/// a selected tag on the equipped weapon, a select button on another unlocked one, a buy button on
/// a locked one the player can afford, and a rewarded-ad button on one they cannot. The state is
/// read from the preferences at every refresh, never held here.
/// </summary>
public sealed class ShopItem : Behaviour
{
    public WeaponType type;

    /// <summary>Price in cash.</summary>
    public int price;

    /// <summary>False for a weapon the table gives no price: it unlocks only through the ad.</summary>
    public bool forCash = true;

    public Text? title;
    public Text? priceTxt;
    public Button? rAdButton;
    public Button? buyButton;
    public Button? selectButton;
    public SceneObject? selectedTag;
    public SceneObject? lockedLabel;
    public SceneObject? tutorialObj;
    public Button? tutorialBuyBtn;

    /// <summary>The weapon's picture, drawn from its model on the rig.</summary>
    public Image? preview;

    private bool _inTutorialStep2;
    private Routine? _highlight;

    /// <summary>The free buy button of the shop tutorial is on show on this item.</summary>
    public bool InTutorialStep2 => _inTutorialStep2;

    private static UserPrefs Prefs => ScreenServices.Prefs;

    protected override void OnEnable()
    {
        AddListners();
        RefreshDetails();
        if (ShopTutorial.isTutorialActive)
            StartTutorialStep2();
    }

    protected override void OnDisable() => RemoveListners();

    public void AddListners()
    {
        selectButton?.OnClick.AddListener(SelectWeapon);
        buyButton?.OnClick.AddListener(Purchase);
    }

    public void RemoveListners()
    {
        selectButton?.OnClick.RemoveAllListeners();
        buyButton?.OnClick.RemoveAllListeners();
        tutorialBuyBtn?.OnClick.RemoveListener(TakeForFree);
    }

    public void RefreshDetails()
    {
        if (title is not null)
            title.Value = type.ToString();
        if (priceTxt is not null)
            priceTxt.Value = forCash ? price.ToString(System.Globalization.CultureInfo.InvariantCulture) : "▶ AD";
        if (preview is not null && preview.RenderTexture is null)
            WeaponPreviews.TryShow(preview, type);
        if (Prefs.IsUnlockedWeapon(type))
        {
            lockedLabel?.SetActive(false);
            buyButton?.SceneObject.SetActive(false);
            rAdButton?.SceneObject.SetActive(false);
            var equipped = Prefs.GetEquippedWeapon() == type.ToString();
            selectButton?.SceneObject.SetActive(!equipped);
            selectedTag?.SetActive(equipped);
            return;
        }
        selectButton?.SceneObject.SetActive(false);
        lockedLabel?.SetActive(true);
        var affordable = forCash && UserPrefs.totalCash >= price;
        // The tutorial's free button stands in for both while it shows.
        buyButton?.SceneObject.SetActive(affordable && !_inTutorialStep2);
        rAdButton?.SceneObject.SetActive(!affordable && !_inTutorialStep2);
    }

    /// <summary>The buy button: pays the price and equips the weapon; short of cash, the cash panel opens instead.</summary>
    public void Purchase()
    {
        if (!forCash || UserPrefs.totalCash < price)
        {
            UIManager.Instance?.LoadPannel(UiPannels.UI_CashPanel);
            return;
        }
        if (CashManager.Instance is { } cash)
            cash.SpendCash(price, buyButton?.Transform);
        else
            UserPrefs.totalCash = CashManager.AddSaturating(UserPrefs.totalCash, -(long)price);
        Prefs.SetUnlockedWeapon(type);
        SelectWeapon();
    }

    /// <summary>Equips the weapon, switches the rig at once and closes the shop.</summary>
    public void SelectWeapon()
    {
        ScreenServices.PlaySound(ClipType.UI_Click, 1f);
        Prefs.SetEquippedWeapon(type);
        EventManager.OnWeaponSelect.Raise();
        SceneObject.GetComponentInParent<UI_Shop>()?.ClosePanelQuietly();
    }

    /// <summary>The shop tutorial's step on the punch: a free buy button, lifted above the darkened screen.</summary>
    public void StartTutorialStep2()
    {
        if (type != WeaponType.Punch || _inTutorialStep2)
            return;
        ScreenServices.DesignEvent("Gameplay:Tutorial:Step:2:Start");
        _inTutorialStep2 = true;
        tutorialObj?.SetActive(true);
        if (tutorialBuyBtn is not null)
            _highlight = StartRoutine(ShopTutorial.HighlightObject(tutorialBuyBtn.SceneObject));
        buyButton?.SceneObject.SetActive(false);
        rAdButton?.SceneObject.SetActive(false);
        tutorialBuyBtn?.OnClick.AddListener(TakeForFree);
    }

    public void CompleteTutorialStep2()
    {
        tutorialObj?.SetActive(false);
        StopRoutine(_highlight);
        ShopTutorial.ClearHighlightedObject(tutorialBuyBtn?.SceneObject);
        _inTutorialStep2 = false;
        ScreenServices.DesignEvent("Gameplay:Tutorial:Step:2:Complete");
        ScreenServices.PlaySound(ClipType.PurchaseSuccess, 1f);
        ShopTutorial.Instance?.CompleteTutorial();
    }

    /// <summary>The free buy button: the punch is the player's without spending any cash.</summary>
    private void TakeForFree()
    {
        Prefs.SetUnlockedWeapon(type);
        SelectWeapon();
        CompleteTutorialStep2();
    }
}

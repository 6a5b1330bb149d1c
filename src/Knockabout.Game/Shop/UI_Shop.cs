using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using Knockabout.Game.Events;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using Knockabout.Game.Services;

namespace Knockabout.Game.Shop;

/// <summary>
/// The weapon shop (<c>UI_ShopPanel</c>): one <see cref="ShopItem"/> per weapon. Buying, winning the
/// ad reward or selecting all equip the weapon, switch the rig at once and close the shop; the cross
/// and the back key close it too. Only a <see cref="RewardsType.Weapon"/> reward pays, to the item
/// whose ad button was pressed last.
/// </summary>
public sealed class UI_Shop : Behaviour, IClosablePanel
{
    public Button? crossBtn;
    public List<ShopItem> items = new();

    /// <summary>The item whose ad button was pressed last; the reward goes to it.</summary>
    public ShopItem? weaponOnrAd;

    /// <summary>The balance shown in the shop's header.</summary>
    public Text? cashTxt;

    private readonly Dictionary<ShopItem, Action> _adClicks = new();
    private int _shownCash = int.MinValue;
    private bool _closing;

    protected override void OnEnable()
    {
        AdsManager.rewardUser += RewardOnRAd;
        EventManager.UIEvents.UI_Opened.Raise();
        EventManager.OnWeaponSelect.Subscribe(UpdatePanel);
        crossBtn?.OnClick.AddListener(ClosePanel);
        foreach (var item in items)
        {
            var captured = item;
            Action click = () =>
            {
                weaponOnrAd = captured;
                RequestAd();
            };
            _adClicks[item] = click;
            item.rAdButton?.OnClick.AddListener(click);
        }
        ScreenServices.DesignEvent("Gameplay:Shop:Open");
        ShowCash();
    }

    protected override void OnDisable()
    {
        crossBtn?.OnClick.RemoveAllListeners();
        foreach (var (item, click) in _adClicks)
            item.rAdButton?.OnClick.RemoveListener(click);
        _adClicks.Clear();
        EventManager.OnWeaponSelect.Unsubscribe(UpdatePanel);
        AdsManager.rewardUser -= RewardOnRAd;
        EventManager.UIEvents.UI_Closed.Raise();
        ScreenServices.DesignEvent("Gameplay:Shop:Close");
        if (ShopTutorial.isTutorialActive && items.Any(i => i.InTutorialStep2))
            ShopTutorial.Instance?.ShopClosedInStep2();
    }

    protected override void Update()
    {
        // Cash can come in while the shop is open (the cash panel over it pays): the buttons follow.
        if (UserPrefs.totalCash != _shownCash)
            UpdatePanel();
    }

    public void UpdatePanel()
    {
        foreach (var item in items)
            item.RefreshDetails();
        ShowCash();
    }

    /// <summary>The cross: a click and the shop goes.</summary>
    public void ClosePanel()
    {
        ScreenServices.PlaySound(ClipType.UI_Click, 1f);
        ClosePanelQuietly();
    }

    public void Close() => ClosePanel();

    /// <summary>Closes the shop without a sound of its own (a selection has played one).</summary>
    internal void ClosePanelQuietly()
    {
        if (_closing)
            return;
        _closing = true;
        SceneObject.Destroy();
    }

    public void RequestAd()
    {
        if (weaponOnrAd is null)
            return;
        ScreenServices.DesignEvent($"Gameplay:Shop:{weaponOnrAd.type}:Click");
        ScreenServices.ShowRewarded(RewardsType.Weapon, "ShopWeapon");
    }

    /// <summary>The ad was watched: the item it was asked for is unlocked, equipped, and the shop closes.</summary>
    public void RewardOnRAd(RewardsType reward)
    {
        if (reward != RewardsType.Weapon || weaponOnrAd is not { } item || _closing)
            return;
        ScreenServices.Prefs.SetUnlockedWeapon(item.type);
        ScreenServices.PlaySound(ClipType.PurchaseSuccess, 1f);
        item.SelectWeapon();
        ScreenServices.DesignEvent($"Gameplay:Shop:{item.type}:Claim");
    }

    private void ShowCash()
    {
        _shownCash = UserPrefs.totalCash;
        if (cashTxt is not null)
            cashTxt.Value = _shownCash.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using Knockabout.Game.Events;
using Knockabout.Game.Screens;
using Knockabout.Game.Services;

namespace Knockabout.Game.Shop;

/// <summary>
/// The one-time offer (<c>UI_OTO</c>): a locked weapon, picked at random from the offers, for one
/// rewarded ad. The game manager opens it on every fifth level once the shop tutorial is done. With
/// no locked weapon left it removes itself in the frame it is made. Only an
/// <see cref="RewardsType.OTO"/> reward pays.
/// </summary>
public sealed class UI_OTO : Behaviour, IClosablePanel
{
    public List<OfferData> offers = new();
    public Image? icon;
    public Text? title;
    public Button? rAdSelectionButton;
    public Button? closeButton;
    public OfferData? selectedOffer;

    private bool _closed;

    protected override void Awake()
    {
        AdsManager.rewardUser += RewardUser;
        rAdSelectionButton?.OnClick.AddListener(RadCall);
        closeButton?.OnClick.AddListener(Close);
        SelectRandomOffer();
        ScreenServices.PlaySound(ClipType.PurchaseSuccess, 1f);
        EventManager.UIEvents.UI_Opened.Raise();
    }

    public void SelectRandomOffer()
    {
        OfferData.Prune(offers);
        if (offers.Count == 0)
        {
            _closed = true;
            SceneObject.Destroy();
            return;
        }
        ScreenServices.DesignEvent("Gameplay:OTO:Show");
        selectedOffer = offers[Runtime.Random.Index(offers.Count)];
        if (icon is not null)
        {
            icon.RenderTexture = selectedOffer.icon;
            WeaponPreviews.TryShow(icon, selectedOffer.type);
            // The picture at its own size.
            if (icon.RenderTexture is { } texture)
                icon.RectTransform.SizeDelta = new Vector2(texture.Width, texture.Height);
        }
        if (title is not null)
            title.Value = selectedOffer.type.ToString();
    }

    public void RadCall()
    {
        ScreenServices.PlaySound(ClipType.UI_Click, 1f);
        ScreenServices.ShowRewarded(RewardsType.OTO, "OneTimeOffer");
        ScreenServices.DesignEvent("Gameplay:OTO:Click");
    }

    /// <summary>The ad was watched: the weapon is unlocked, equipped and on the rig, and the offer goes.</summary>
    public void RewardUser(RewardsType reward)
    {
        if (reward != RewardsType.OTO || selectedOffer is not { } offer || _closed)
            return;
        _closed = true;
        var prefs = ScreenServices.Prefs;
        prefs.SetUnlockedWeapon(offer.type);
        prefs.SetEquippedWeapon(offer.type);
        EventManager.OnWeaponSelect.Raise();
        ScreenServices.PlaySuccessHaptic();
        ScreenServices.PlaySound(ClipType.PurchaseSuccess, 1f);
        ScreenServices.DesignEvent("Gameplay:OTO:Claim");
        SceneObject.Destroy();
    }

    /// <summary>Declines the offer (the close button, the back key).</summary>
    public void Close()
    {
        if (_closed)
            return;
        _closed = true;
        ScreenServices.PlaySound(ClipType.UI_Click, 1f);
        ScreenServices.DesignEvent("Gameplay:OTO:Skip");
        SceneObject.Destroy();
    }

    protected override void OnDestroy()
    {
        AdsManager.rewardUser -= RewardUser;
        rAdSelectionButton?.OnClick.RemoveAllListeners();
        closeButton?.OnClick.RemoveAllListeners();
        EventManager.UIEvents.UI_Closed.Raise();
    }
}

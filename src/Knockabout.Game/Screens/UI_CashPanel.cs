using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using Knockabout.Game.Events;
using Knockabout.Game.Flow;
using Knockabout.Game.Services;

namespace Knockabout.Game.Screens;

/// <summary>
/// Offers a fixed amount of cash for watching a rewarded ad; opened by a tap on the HUD's cash
/// counter and by a shop purchase that lacks cash. Only a <see cref="RewardsType.Cash"/> reward pays.
/// </summary>
public sealed class UI_CashPanel : Behaviour, IClosablePanel
{
    public Button? rAdSelectionButton;
    public Button? closeButton;

    /// <summary>Cash granted per completed rewarded ad.</summary>
    public int cashReward = 200;

    private bool _closed;

    protected override void Awake()
    {
        AdsManager.rewardUser += RewardUser;
        rAdSelectionButton?.OnClick.AddListener(RadCall);
        closeButton?.OnClick.AddListener(Close);
        EventManager.UIEvents.UI_Opened.Raise();
    }

    protected override void Start()
    {
        ScreenServices.DesignEvent("Gameplay:CashPanel:Show");
        ScreenServices.PlaySound(ClipType.UI_Click, 1f);
    }

    public void RadCall()
    {
        ScreenServices.PlaySound(ClipType.UI_Click, 1f);
        ScreenServices.DesignEvent("Gameplay:CashPanel:Click");
        ScreenServices.ShowRewarded(RewardsType.Cash, "GetMoreCash");
    }

    public void RewardUser(RewardsType reward)
    {
        // A panel that is going pays once.
        if (reward != RewardsType.Cash || _closed)
            return;
        _closed = true;
        CashManager.Instance?.CollectCash(cashReward, rAdSelectionButton?.Transform);
        ScreenServices.DesignEvent("Gameplay:CashPanel:Claim");
        ScreenServices.PlaySuccessHaptic();
        ScreenServices.PlaySound(ClipType.PurchaseSuccess, 1f);
        SceneObject.Destroy();
    }

    public void Close()
    {
        if (_closed)
            return;
        _closed = true;
        ScreenServices.PlaySound(ClipType.UI_Click, 1f);
        ScreenServices.DesignEvent("Gameplay:CashPanel:Closed");
        SceneObject.Destroy();
    }

    protected override void OnDestroy()
    {
        AdsManager.rewardUser -= RewardUser;
        rAdSelectionButton?.OnClick.RemoveListener(RadCall);
        closeButton?.OnClick.RemoveListener(Close);
        EventManager.UIEvents.UI_Closed.Raise();
    }
}

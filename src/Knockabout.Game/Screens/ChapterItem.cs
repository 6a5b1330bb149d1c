using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using Knockabout.Game.Events;
using Knockabout.Game.Prefs;
using Knockabout.Game.Services;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Screens;

/// <summary>
/// One chapter button of the chapter screen. An unlocked chapter equips its weapon and closes the
/// screen (through the chapter interstitial the first time in a run); a locked one asks for a
/// rewarded ad and unlocks when that ad pays <see cref="RewardsType.ChapterUnlock"/>.
/// </summary>
public sealed class ChapterItem : Behaviour
{
    public const float SelectedFadeSeconds = 0.1f;

    public WeaponType type;
    public SceneObject? lockedLabel;
    public Image? selectedImage;
    public SceneObject? comingSoon;
    public Button? button;

    /// <summary>This item asked for the rewarded ad that unlocks it; lasts as long as the panel.</summary>
    public bool _rAdRequested;

    private bool IsUnlocked => ScreenServices.Prefs.IsUnlockedWeapon(type);

    protected override void OnEnable()
    {
        AdsManager.rewardUser += RewardUser;
        button?.OnClick.AddListener(OnClickChapter);
        UpdateDetails();
    }

    protected override void OnDisable()
    {
        AdsManager.rewardUser -= RewardUser;
        button?.OnClick.RemoveListener(OnClickChapter);
    }

    public void UpdateDetails()
    {
        if (type == WeaponType.None)
        {
            comingSoon?.SetActive(true);
            return;
        }
        if (!IsUnlocked)
        {
            lockedLabel?.SetActive(true);
            return;
        }
        lockedLabel?.SetActive(false);
        if (selectedImage is not null && ScreenServices.Prefs.GetEquippedWeapon() == type.ToString())
            selectedImage.FadeTo(1f, SelectedFadeSeconds).SetTarget(this);
    }

    public void OnClickChapter()
    {
        if (IsUnlocked)
        {
            if (!UserPrefs.isLoadingiAdShown)
            {
                UserPrefs.isLoadingiAdShown = true;
                ScreenServices.ShowLoadingInterstitial("LoadingiAd", SelectWeapon);
            }
            else if (UI_HudMain.CanShowAd() && UserPrefs.canShowLoadingiAd)
                ScreenServices.ShowInterstitial("LoadingiAd", SelectWeapon);
            else
                SelectWeapon();
            return;
        }
        if (type == WeaponType.None)
            return;
        ScreenServices.DesignEvent("Gameplay:ChapterSelection:Unlock:" + type + ":Click");
        ScreenServices.ShowRewarded(RewardsType.ChapterUnlock, "ChapterUnlock");
        _rAdRequested = true;
    }

    /// <summary>The ads service's reward notification; only this item's own unlock request is paid.</summary>
    public void RewardUser(RewardsType reward)
    {
        if (reward != RewardsType.ChapterUnlock || !_rAdRequested)
            return;
        ScreenServices.Prefs.SetUnlockedWeapon(type);
        UpdateDetails();
        ScreenServices.PlaySound(ClipType.PurchaseSuccess, 1f);
        ScreenServices.DesignEvent("Gameplay:ChapterSelection:Unlock:" + type + ":Claim");
        SelectWeapon();
    }

    /// <summary>Equips the chapter's weapon and closes the chapter screen, which starts the level.</summary>
    public void SelectWeapon()
    {
        // An interstitial's continuation can arrive after the panel is gone.
        if (IsDestroyed || SceneObject.IsDestroyed)
            return;
        ScreenServices.PlaySuccessHaptic();
        ScreenServices.PlaySound(ClipType.UI_Click, 1f);
        ScreenServices.Prefs.SetEquippedWeapon(type);
        EventManager.OnWeaponSelect.Raise();
        SceneObject.GetComponentInParent<UI_ChapterSelection>()?.Close();
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}

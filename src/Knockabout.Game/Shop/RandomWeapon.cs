using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using Knockabout.Game.Events;
using Knockabout.Game.Screens;
using Knockabout.Game.Services;

namespace Knockabout.Game.Shop;

/// <summary>
/// The random-weapon button: a small panel that slides in from the screen's left edge every 10 to
/// 15 s, offers a locked weapon for a rewarded ad for 15 s and slides out again. It stops for the
/// rest of the run once a weapon has been claimed through it or none is left to offer.
/// </summary>
public sealed class RandomWeapon : Behaviour
{
    public const float MinWait = 10f;
    public const float MaxWait = 15f;
    public const float ShownX = 155f;
    public const float HiddenX = -155f;
    public const float SlideInSeconds = 0.6f;
    public const float SlideOutSeconds = 0.4f;
    public const float ShowSeconds = 15f;
    public const float ShrinkSeconds = 0.3f;

    /// <summary>The button may still be scheduled; cleared for the rest of the run by <see cref="Disable"/>.</summary>
    public static bool enableRandomWeapon = true;

    public RectTransform? _randomWeapon;
    public Button? _button;
    public Image? _icon;
    public List<OfferData> _offers = new();
    public OfferData? _selectedOffer;

    /// <summary>The slide-in's tween while it runs.</summary>
    public Tween? Slide { get; private set; }

    static RandomWeapon() => RuntimeStatics.Register(() => enableRandomWeapon = true);

    protected override void OnEnable()
    {
        AdsManager.rewardUser += RewardUser;
        _button?.OnClick.AddListener(OnClick_RandomWeapon);
    }

    protected override void OnDisable()
    {
        AdsManager.rewardUser -= RewardUser;
        _button?.OnClick.RemoveAllListeners();
    }

    protected override void Start()
    {
        if (enableRandomWeapon)
            Invoke(nameof(Show), Show, Runtime.Random.Range(MinWait, MaxWait));
    }

    /// <summary>Picks an offer and slides the panel in; the button works once it is there, for 15 s.</summary>
    public void Show()
    {
        if (!SelectRandomOffer() || _randomWeapon is null)
            return;
        Tweens.Kill(_randomWeapon);
        Slide = _randomWeapon.AnchoredMoveTo(TweenAxis.X, ShownX, SlideInSeconds).SetEase(Ease.OutBack).OnComplete(() =>
        {
            if (_button is not null)
                _button.Interactable = true;
            Invoke(nameof(Hide), Hide, ShowSeconds);
        });
    }

    public void Hide()
    {
        if (_button is not null)
            _button.Interactable = false;
        if (_randomWeapon is null)
            return;
        _randomWeapon.AnchoredMoveTo(TweenAxis.X, HiddenX, SlideOutSeconds).OnComplete(() =>
            Invoke(nameof(Show), Show, Runtime.Random.Range(MinWait, MaxWait)));
    }

    /// <summary>Stops the button for the rest of the run: it shrinks away.</summary>
    public void Disable()
    {
        CancelInvoke();
        enableRandomWeapon = false;
        if (_button is not null)
            _button.Interactable = false;
        if (_randomWeapon is not { } panel)
            return;
        Tweens.Kill(panel);
        panel.ScaleTo(0f, ShrinkSeconds).SetEase(Ease.OutBack).OnComplete(() => panel.SceneObject.SetActive(false));
    }

    /// <summary>Prunes the unlocked weapons and picks one of the rest; with none left the button is disabled (false).</summary>
    public bool SelectRandomOffer()
    {
        OfferData.Prune(_offers);
        if (_offers.Count == 0)
        {
            Disable();
            return false;
        }
        _randomWeapon?.SceneObject.SetActive(true);
        _selectedOffer = _offers[Runtime.Random.Index(_offers.Count)];
        if (_icon is not null)
        {
            _icon.RenderTexture = _selectedOffer.icon;
            WeaponPreviews.TryShow(_icon, _selectedOffer.type);
        }
        return true;
    }

    public void OnClick_RandomWeapon()
    {
        ScreenServices.PlaySound(ClipType.UI_Click, 1f);
        ScreenServices.ShowRewarded(RewardsType.RandomWeapon, "RandomWeapon");
        ScreenServices.DesignEvent("Gameplay:RandomWeapon:Click");
    }

    /// <summary>The ad was watched: the offer on show now is unlocked, equipped and on the rig, and the button goes for good.</summary>
    public void RewardUser(RewardsType reward)
    {
        if (reward != RewardsType.RandomWeapon || _selectedOffer is not { } offer || !enableRandomWeapon)
            return;
        var prefs = ScreenServices.Prefs;
        prefs.SetUnlockedWeapon(offer.type);
        prefs.SetEquippedWeapon(offer.type);
        EventManager.OnWeaponSelect.Raise();
        ScreenServices.PlaySuccessHaptic();
        ScreenServices.PlaySound(ClipType.PurchaseSuccess, 1f);
        ScreenServices.DesignEvent("Gameplay:RandomWeapon:Claim");
        Disable();
    }

    protected override void OnDestroy()
    {
        if (_randomWeapon is not null)
            Tweens.Kill(_randomWeapon);
    }

    /// <summary>The panel's hidden place, off the left edge.</summary>
    public static Vector2 HiddenPosition(float y) => new(HiddenX, y);
}

using System.Collections;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;
using Knockabout.Game.Screens;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Shop;

/// <summary>
/// Teaches the player once to open the weapon shop and take a weapon, and gives the punch away:
/// started by the fourth level, step 1 darkens the screen and points at the HUD's weapon button;
/// the shop it opens shows a free buy button on the punch (step 2, run by that <see cref="ShopItem"/>);
/// taking it ends the tutorial for good.
/// </summary>
public sealed class ShopTutorial : SingletonBehaviour<ShopTutorial>, IShopTutorial
{
    public const float Step1Delay = 1f;
    public const float Step1OverlayAlpha = 0.85f;
    public const float Step1FadeDelay = 0.35f;
    public const float Step2OverlayAlpha = 0.8f;
    public const float Step2FadeDelay = 1f;
    public const float FadeSeconds = 0.5f;

    /// <summary>The sorting order that lifts a highlighted object above the overlay.</summary>
    public const int HighlightSortingOrder = 1000;

    public const string CanvasMissing = "Shop Tutorial Canvas was Null";

    public Button? weaponHudBtn;
    public SceneObject? weaponHudHandIcon;
    public SceneObject? tutorialOverlay;

    /// <summary>The tutorial is running; the shop's items and the idle prompt read it.</summary>
    public static bool isTutorialActive;

    private Routine? _buttonHighlight;
    private bool _pointingAgain;

    static ShopTutorial() => RuntimeStatics.Register(() => isTutorialActive = false);

    public bool IsTutorialActive => isTutorialActive;

    private Image? OverlayImage => tutorialOverlay?.GetComponent<Image>();

    /// <summary>Called by the level when the fourth level starts.</summary>
    public void StartTutorial()
    {
        if (ScreenServices.Prefs.IsShopTutorialCompleted())
            return;
        // A retry of the level while the tutorial runs keeps the step it is at.
        if (isTutorialActive)
            return;
        if (ScreenServices.Prefs.IsUnlockedWeapon(WeaponType.Punch))
        {
            ScreenServices.DesignEvent("Gameplay:Tutorial:NotRequired");
            return;
        }
        isTutorialActive = true;
        ScreenServices.DesignEvent("Gameplay:Tutorial:Start");
        StartTutorialStep1();
    }

    public void StartTutorialStep1()
    {
        ScreenServices.DesignEvent("Gameplay:Tutorial:Step:1:Start");
        Tweens.DelayedCall(Step1Delay, () =>
        {
            if (!isTutorialActive)
                return;
            PointAtWeaponButton();
            weaponHudBtn?.OnClick.AddListener(CompleteTutorialStep1);
            FadeOverlay(Step1OverlayAlpha, Step1FadeDelay);
        }, realTime: true).SetTarget(this);
    }

    /// <summary>The weapon button was tapped (its own handler has opened the shop).</summary>
    public void CompleteTutorialStep1()
    {
        ScreenServices.DesignEvent("Gameplay:Tutorial:Step:1:Complete");
        StopPointing();
        weaponHudBtn?.OnClick.RemoveListener(CompleteTutorialStep1);
        FadeOverlay(Step2OverlayAlpha, Step2FadeDelay);
    }

    /// <summary>
    /// The shop was closed with its cross during step 2: the tutorial stays in step 2, and the hand
    /// points at the weapon button again, so that the darkened screen always shows the way on.
    /// </summary>
    public void ShopClosedInStep2()
    {
        if (!isTutorialActive || _pointingAgain || weaponHudBtn is null)
            return;
        _pointingAgain = true;
        PointAtWeaponButton();
        weaponHudBtn.OnClick.AddListener(WeaponButtonTappedAgain);
    }

    public void CompleteTutorial()
    {
        ScreenServices.DesignEvent("Gameplay:Tutorial:Complete");
        ScreenServices.Prefs.SetShopTutorialCompletion();
        Tweens.Kill(this);
        if (OverlayImage is { } image)
            Tweens.Kill(image);
        tutorialOverlay?.SetActive(false);
        isTutorialActive = false;
        if (_pointingAgain)
            WeaponButtonTappedAgain();
    }

    /// <summary>
    /// Lifts a UI object above the overlay: a canvas of its own (which takes taps on itself), and
    /// three frames later that canvas sorts above everything at <see cref="HighlightSortingOrder"/>.
    /// </summary>
    public static IEnumerator HighlightObject(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.GetComponent<Canvas>() is not null)
            throw new ArgumentException(CanvasMissing, nameof(obj));
        var canvas = obj.AddComponent<Canvas>();
        yield return null;
        // A canvas of ours hands the pointer to its own graphics: no receiver needs adding.
        yield return null;
        yield return null;
        if (canvas.IsDestroyed)
            yield break;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = HighlightSortingOrder;
    }

    /// <summary>Undoes <see cref="HighlightObject"/>.</summary>
    public static void ClearHighlightedObject(SceneObject? obj)
    {
        if (obj is { IsDestroyed: false } && obj.GetComponent<Canvas>() is { } canvas)
            Destroy(canvas);
    }

    /// <summary>
    /// Points at the weapon button over a darkened screen that takes every other tap, so the button
    /// is the way on. In the shop the overlay only darkens: the free button is lifted, and the shop's
    /// cross still closes it.
    /// </summary>
    private void PointAtWeaponButton()
    {
        SetOverlayBlocks(true);
        if (weaponHudBtn is { } button && button.SceneObject.GetComponent<Canvas>() is null)
            _buttonHighlight = StartRoutine(HighlightObject(button.SceneObject));
        weaponHudHandIcon?.SetActive(true);
    }

    private void StopPointing()
    {
        SetOverlayBlocks(false);
        weaponHudHandIcon?.SetActive(false);
        StopRoutine(_buttonHighlight);
        _buttonHighlight = null;
        ClearHighlightedObject(weaponHudBtn?.SceneObject);
    }

    private void WeaponButtonTappedAgain()
    {
        _pointingAgain = false;
        StopPointing();
        weaponHudBtn?.OnClick.RemoveListener(WeaponButtonTappedAgain);
    }

    private void SetOverlayBlocks(bool blocks)
    {
        if (OverlayImage is { } image)
            image.RaycastTarget = blocks;
    }

    private void FadeOverlay(float alpha, float delay)
    {
        if (tutorialOverlay is null)
            return;
        tutorialOverlay.SetActive(true);
        if (OverlayImage is not { } image)
            return;
        Tweens.Kill(image);
        image.Alpha = 0f;
        image.FadeTo(alpha, FadeSeconds).SetDelay(delay);
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(this);
        isTutorialActive = false;
        base.OnDestroy();
    }
}

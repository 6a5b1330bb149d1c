using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Shop;

/// <summary>
/// Builds the shop tutorial on the gameplay canvas: the darkening overlay (a layer of its own over
/// the HUD and the panels, taking every tap that is not on a highlighted object) and, above it, a
/// hand pointing at the HUD's weapon button with a caption. Both start hidden.
/// </summary>
internal static class ShopTutorialScreen
{
    /// <summary>The overlay's layer: over the panels, under the highlighted objects.</summary>
    public const int OverlaySortingOrder = 500;

    public static ShopTutorial Build(Transform canvas, Button? weaponBtn)
    {
        var root = ScreenKit.Fill(nameof(ShopTutorial), canvas).SceneObject;
        root.SetActive(false);

        var overlayRect = ScreenKit.Fill("tutorialOverlay", root.Transform);
        var overlayLayer = overlayRect.SceneObject.AddComponent<Canvas>();
        overlayLayer.OverrideSorting = true;
        overlayLayer.SortingOrder = OverlaySortingOrder;
        ScreenKit.AddImage(overlayRect, ScreenPalette.Ink.WithAlpha(0f), ImageShape.Rectangle, 0f, blocks: true);
        overlayRect.SceneObject.SetActive(false);

        // The hand and its caption sit over the highlighted button.
        var pointing = ScreenKit.Fill("weaponHudHandIcon", root.Transform);
        var handLayer = pointing.SceneObject.AddComponent<Canvas>();
        handLayer.OverrideSorting = true;
        handLayer.SortingOrder = ShopTutorial.HighlightSortingOrder + 1;
        var hand = ScreenIcons.Hand(pointing, Vector2.Zero, 220f);
        hand.SetAnchors(ScreenKit.TopRight);
        hand.AnchoredPosition = HudScreen.WeaponPosition + new Vector2(-150f, -190f);
        hand.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, -32f));
        hand.AnchoredMoveTo(hand.AnchoredPosition + new Vector2(26f, 26f), 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();
        var caption = ScreenKit.Label("Caption", pointing, ScreenKit.Center, new Vector2(0f, 260f), new Vector2(960f, 130f), "A NEW WEAPON AWAITS!", 78f, ScreenPalette.Gold, outline: 7f);
        caption.ShadowColor = ScreenPalette.Shadow;
        ScreenKit.Label("Hint", pointing, ScreenKit.Center, new Vector2(0f, 150f), new Vector2(960f, 80f), "Tap the SHOP button", 54f, ScreenPalette.White, outline: 5f);
        pointing.SceneObject.SetActive(false);

        var tutorial = root.AddComponent<ShopTutorial>();
        tutorial.weaponHudBtn = weaponBtn;
        tutorial.weaponHudHandIcon = pointing.SceneObject;
        tutorial.tutorialOverlay = overlayRect.SceneObject;
        root.SetActive(true);
        return tutorial;
    }
}

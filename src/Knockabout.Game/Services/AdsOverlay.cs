using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Services;

/// <summary>
/// The ads manager's own screens, on a canvas above the game's that lives across scene loads: the
/// waiting indicator ("AdSpinner", a dimmed screen that takes every tap with a turning ring) and
/// the try-again panel ("TryAgainPanel", with "tryAgainRetryBtn" and "tryAgainCloseBtn"). Both
/// start hidden.
/// </summary>
public static class AdsOverlay
{
    public const string CanvasName = "AdsCanvas";

    /// <summary>Above the game's panels, under the full-screen test ads.</summary>
    public const int SortingOrder = 900;

    /// <summary>Builds the canvas and hands its two screens to <paramref name="ads"/>.</summary>
    public static void Build(AdsManager ads)
    {
        var canvas = SceneObject.CreateUI(CanvasName);
        canvas.AddComponent<Canvas>().SortingOrder = SortingOrder;
        canvas.RectTransform!.Stretch();
        canvas.DontDestroyOnLoad();

        var spinner = ScreenKit.Backdrop("AdSpinner", canvas.Transform, ScreenPalette.Ink.WithAlpha(0.55f)).SceneObject;
        var ring = ScreenKit.Shape("Ring", spinner.Transform, ScreenKit.Center, Vector2.Zero, new Vector2(180f), ScreenPalette.White.WithAlpha(0f), ImageShape.Circle);
        ring.OutlineWidth = 22f;
        ring.OutlineColor = ScreenPalette.White;
        ScreenKit.Shape("Dot", ring.RectTransform, ScreenKit.TopCenter, new Vector2(0f, -11f), new Vector2(44f), ScreenPalette.Gold, ImageShape.Circle);
        spinner.AddComponent<AdSpinner>().ring = ring.RectTransform;
        spinner.SetActive(false);

        var panel = ScreenKit.Backdrop("TryAgainPanel", canvas.Transform, ScreenPalette.Overlay).SceneObject;
        var card = ScreenKit.Card("Card", panel.Transform, ScreenKit.Center, Vector2.Zero, new Vector2(860f, 620f), ScreenPalette.Cream);
        ScreenKit.Label("Title", card.RectTransform, ScreenKit.TopCenter, new Vector2(0f, -110f), new Vector2(760f, 120f), "Ad not ready", 80f, ScreenPalette.Ink);
        ScreenKit.Label("Message", card.RectTransform, ScreenKit.Center, new Vector2(0f, 20f), new Vector2(760f, 100f), "No ad could be shown. Try again?", 48f, ScreenPalette.InkSoft, bold: false);
        var retry = ScreenKit.CaptionButton("tryAgainRetryBtn", card.RectTransform, ScreenKit.BottomCenter, new Vector2(-190f, 110f), new Vector2(320f, 140f), "RETRY", ScreenPalette.Green, ScreenPalette.GreenDark);
        retry.OnClick.AddListener(ads.OnClickRetryBtn_TryAgainPanel);
        var close = ScreenKit.CaptionButton("tryAgainCloseBtn", card.RectTransform, ScreenKit.BottomCenter, new Vector2(190f, 110f), new Vector2(320f, 140f), "CLOSE", ScreenPalette.Grey, ScreenPalette.GreyDark);
        close.OnClick.AddListener(ads.OnClickCloseBtn_TryAgainPanel);
        panel.SetActive(false);

        ads.spinner = spinner;
        ads.tryAgainPanel = panel;
    }
}

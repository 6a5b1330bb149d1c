/*
 * Builds the splash canvas from code and returns the SplashManager attached to it, with the
 * loading bar's fill already assigned. Children are created from back to front: backdrop and glow
 * first, then the head, title and bar. The head rocks from side to side on an endless tween, while
 * the bar starts empty and is not advanced here.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;
using Knockabout.Game.Boot;

namespace Knockabout.Game.Screens;

/// <summary>Builds the splash scene's canvas: the game's name over a sunny gradient, a bouncing ball of a head, and the loading bar.</summary>
internal static class SplashScreen
{
    public static SplashManager Build()
    {
        // Created without a parent, so the canvas is a root object of the scene.
        var canvas = SceneObject.CreateUI("SplashCanvas");
        canvas.AddComponent<Canvas>();
        var rect = canvas.RectTransform!;
        rect.Stretch();
        var backdrop = ScreenKit.Backdrop("Backdrop", rect, ScreenPalette.White);
        backdrop.Texture = ScreenKit.VerticalGradient(Color.FromHex("#FF9A3C"), Color.FromHex("#8E5CFF"), "SplashBackdrop");
        ScreenKit.Shape("Glow", rect, ScreenKit.Center, new Vector2(0f, 260f), new Vector2(900f), ScreenPalette.White.WithAlpha(0.12f), ImageShape.Circle);

        // A ragdoll's round head, knocked sideways.
        var head = ScreenKit.Shape("Head", rect, ScreenKit.Center, new Vector2(0f, 380f), new Vector2(300f), Color.FromHex("#FFD7B0"), ImageShape.Circle);
        head.OutlineWidth = 14f;
        head.OutlineColor = ScreenPalette.Ink;
        var face = head.RectTransform;
        // Label turns best fit on, which could shrink the glyph inside its tight box; switching it
        // off keeps the eyes at the given size. The stars below do the same.
        ScreenKit.Label("EyeL", face, ScreenKit.Center, new Vector2(-60f, 30f), new Vector2(90f), "×", 90f, ScreenPalette.Ink).BestFit = false;
        ScreenKit.Label("EyeR", face, ScreenKit.Center, new Vector2(60f, 30f), new Vector2(90f), "×", 90f, ScreenPalette.Ink).BestFit = false;
        ScreenKit.Shape("Mouth", face, ScreenKit.Center, new Vector2(0f, -60f), new Vector2(90f, 60f), ScreenPalette.Red, ImageShape.Circle).OutlineWidth = 0f;
        ScreenKit.Label("Star1", rect, ScreenKit.Center, new Vector2(-200f, 540f), new Vector2(120f), "★", 100f, ScreenPalette.Gold, outline: 6f).BestFit = false;
        ScreenKit.Label("Star2", rect, ScreenKit.Center, new Vector2(210f, 560f), new Vector2(100f), "★", 80f, ScreenPalette.Gold, outline: 6f).BestFit = false;
        // Sets the starting tilt before the tween begins, so the swing runs between -12 and 12
        // degrees, 0.6 seconds each way. The eyes and mouth are children of the head and turn with
        // it; the stars hang on the canvas and stay still.
        face.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, -12f));
        face.LocalRotateTo(new Vector3(0f, 0f, 12f), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();

        var title = ScreenKit.Label("Title", rect, ScreenKit.Center, new Vector2(0f, 60f), new Vector2(1000f, 200f), "KNOCKABOUT", 170f, ScreenPalette.Gold, outline: 12f);
        title.ShadowColor = ScreenPalette.Shadow;
        title.ShadowOffset = new Vector2(0f, -12f);
        ScreenKit.Label("Tagline", rect, ScreenKit.Center, new Vector2(0f, -80f), new Vector2(900f, 80f), "Grab them. Throw them. Knock them about!", 48f, ScreenPalette.White, outline: 4f);

        var bar = ScreenKit.Shape("Bar", rect, ScreenKit.BottomCenter, new Vector2(0f, 300f), new Vector2(760f, 70f), ScreenPalette.Ink.WithAlpha(0.55f), ImageShape.RoundedRectangle, 35f);
        bar.OutlineWidth = 6f;
        bar.OutlineColor = ScreenPalette.White.WithAlpha(0.8f);
        // Inset by 12 on each side, 736 by 46 within 760 by 70; the radius shrinks by the same 12,
        // from 35 to 23, so the rounded ends stay concentric.
        var fill = ScreenKit.Shape("filler", bar.RectTransform, ScreenKit.Center, Vector2.Zero, new Vector2(736f, 46f), ScreenPalette.Green, ImageShape.RoundedRectangle, 23f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Zero shows an empty bar; raising it towards 1 reveals the fill horizontally.
        fill.FillAmount = 0f;
        ScreenKit.Label("Loading", rect, ScreenKit.BottomCenter, new Vector2(0f, 390f), new Vector2(600f, 70f), "LOADING…", 48f, ScreenPalette.White, outline: 4f);

        var manager = canvas.AddComponent<SplashManager>();
        manager.filler = fill;
        return manager;
    }
}

/*
 * Builds the panel part of the showcase picture as a tree of UI objects under one stretched
 * canvas. Build lays out the tree; Shape and Label each create one child from an anchor, offset
 * and size, and return its component so that Build can set what their parameters leave out. No
 * runtime is passed in: objects go to the current one, which ShowcaseScene.Build selects before it
 * calls here. Creation order matters, since the dim strip and the shadow come before the card that
 * lies over them.
 */
using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using EColor = Knockabout.Engine.Rendering.Color;

namespace Knockabout.Desktop.Showcase;

/// <summary>
/// The showcase's open panel: a cash counter in the corner and a "level complete" card over the
/// lower part of the picture, with a reward line, a progress bar and a button, so the picture
/// shows rounded shapes, fills, shadows and the real font together with the scene.
/// </summary>
internal static class ShowcasePanel
{
    private static readonly EColor s_ink = EColor.FromHex("#1E2240");
    private static readonly EColor s_card = EColor.FromHex("#FFF7E8");
    private static readonly EColor s_gold = EColor.FromHex("#FFC531");
    private static readonly EColor s_green = EColor.FromHex("#38C25A");
    private static readonly EColor s_greenBase = EColor.FromHex("#228A3C");

    public static void Build()
    {
        var canvasObject = SceneObject.CreateUI("Showcase Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.RectTransform!.Stretch();
        var canvas = canvasObject.Transform;

        // Cash counter, top right.
        var cash = Shape("Cash", canvas, new Vector2(1f, 1f), new Vector2(-190f, -90f), new Vector2(300f, 110f), s_ink.WithAlpha(0.55f), 55f);
        Shape("Coin", cash.Transform, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(70f, 70f), s_gold, 0f, ImageShape.Circle);
        Label("Amount", cash.Transform, new Vector2(0.5f, 0.5f), new Vector2(45f, 0f), new Vector2(170f, 90f), "1,250", 64f);

        // The panel: a dimmed strip behind a card.
        var dim = Shape("Dim", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 400f), new Vector2(1080f, 800f), s_ink.WithAlpha(0.35f), 0f, ImageShape.Rectangle);
        // Takes pointer hits across the strip, so a press beside the card stops here instead of
        // reaching what lies behind.
        dim.RaycastTarget = true;
        // Same size and radius as the card but placed 16 units lower (404 against 420), which
        // leaves a dark rim below it.
        var shadow = Shape("Card Shadow", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 404f), new Vector2(900f, 640f), EColor.Black.WithAlpha(0.3f), 60f);
        shadow.RaycastTarget = false;
        var card = Shape("Card", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(900f, 640f), s_card, 60f);
        card.OutlineWidth = 6f;
        card.OutlineColor = s_ink.WithAlpha(0.15f);

        var ribbon = Shape("Ribbon", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(700f, 140f), EColor.FromHex("#FF5F6D"), 40f);
        Label("Title", ribbon.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 110f), "LEVEL 3 COMPLETE!", 72f);

        // The colours come from the markup inside the value; bold: false also switches off Label's
        // outline and shadow.
        Label("Reward", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(800f, 90f), "<color=#1E2240>Knockouts</color> <b><color=#E0483E>12</color></b>", 60f, bold: false);
        var coin = Shape("Reward Coin", card.Transform, new Vector2(0.5f, 1f), new Vector2(-130f, -290f), new Vector2(100f, 100f), s_gold, 0f, ImageShape.Circle);
        coin.OutlineWidth = 6f;
        coin.OutlineColor = EColor.FromHex("#D99A12");
        var gain = Label("Reward Cash", card.Transform, new Vector2(0.5f, 1f), new Vector2(60f, -290f), new Vector2(280f, 110f), "+120", 88f);
        gain.Color = EColor.FromHex("#D99A12");

        var track = Shape("Progress", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -400f), new Vector2(700f, 44f), s_ink.WithAlpha(0.15f), 22f);
        // As large as the track, with the fill amount doing the cutting: 0.7 of 700 shows 490
        // units. A narrower shape would have its own rounded right end instead of a straight fill
        // line.
        var fill = Shape("Progress Fill", track.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 44f), s_green, 22f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.7f;

        var buttonBase = Shape("Next", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(520f, 140f), s_greenBase, 50f);
        // 16 units shorter than the base and raised by 8, so the top edges meet (62 + 8 = 70) and
        // 16 units of the darker base show below as the button's thickness.
        var face = Shape("Face", buttonBase.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(520f, 124f), s_green, 50f);
        Label("Caption", face.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460f, 100f), "NEXT", 72f);
        var button = buttonBase.SceneObject.AddComponent<Button>();
        // The button sits on the base, but the graphic it drives is the face.
        button.TargetGraphic = face;
    }

    /// <summary>
    /// Offsets grow right and up from the anchor, a 0 to 1 point in the parent: (1, 1) with (-190,
    /// -90) lies inside the top right corner. The radius matters for rounded rectangles; circles
    /// pass 0.
    /// </summary>
    private static Image Shape(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, EColor color, float radius, ImageShape shape = ImageShape.RoundedRectangle)
    {
        var rt = SceneObject.CreateUI(name, parent).RectTransform!;
        rt.SetAnchors(anchor);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = radius;
        return image;
    }

    private static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value, float fontSize, bool bold = true)
    {
        var rt = SceneObject.CreateUI(name, parent).RectTransform!;
        rt.SetAnchors(anchor);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = bold;
        text.Wrap = false;
        // With wrapping off, a long value shrinks on its one line, down to half the asked size: 64
        // may go to 32.
        text.BestFit = true;
        text.MinFontSize = fontSize * 0.5f;
        text.OutlineWidth = bold ? 3f : 0f;
        text.OutlineColor = s_ink.WithAlpha(0.8f);
        text.ShadowColor = bold ? s_ink.WithAlpha(0.35f) : EColor.Clear;
        return text;
    }
}

using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;
using Knockabout.Game.Prefs;

namespace Knockabout.Game.Screens;

/// <summary>Builds the level-fail panel and the idle prompt, each under its <see cref="UiPannels"/> name.</summary>
internal static class PanelScreens
{
    public static readonly Vector2 HeaderSize = new(900f, 250f);

    /// <summary>
    /// <c>UI_LevelFail</c>: a dark red overlay faded as a whole, a header plate that drops in from
    /// above the screen, and the "FAILED!" caption in the middle, hidden until the timeline shows it.
    /// </summary>
    public static SceneObject BuildLevelFail(Transform? parent)
    {
        var root = SceneObject.CreateUI(nameof(UiPannels.UI_LevelFail), parent);
        root.SetActive(false);
        var rect = root.RectTransform!;
        rect.Stretch();

        // The overlay fades in from nothing, and a faded group lets taps through: this clear sheet takes
        // them from the first frame, so nothing under the panel (the HUD's retry) acts while it runs.
        ScreenKit.Backdrop("TapBlocker", rect, Color.Clear);
        var overlayRect = ScreenKit.Fill("_overlay", rect);
        var group = overlayRect.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var backdrop = ScreenKit.Backdrop("Backdrop", overlayRect, ScreenPalette.White);
        backdrop.Texture = ScreenKit.VerticalGradient(Color.FromHex("#7A1230").WithAlpha(0.92f), Color.FromHex("#1B1F3B").WithAlpha(0.96f), "LevelFailBackdrop");

        var header = ScreenKit.Rect("_header", rect, ScreenKit.TopCenter, new Vector2(0f, UI_LevelFail.HeaderHiddenY), HeaderSize);
        ScreenKit.Plate(header, HeaderSize, ScreenPalette.Red, ScreenPalette.RedDark, 50f);
        var level = ScreenKit.Label("LevelText", header, ScreenKit.Center, new Vector2(0f, 30f), new Vector2(760f, 110f), UI_HudMain.LevelText(UserPrefs.LevelsPlayed + 1).ToUpperInvariant(), 96f, ScreenPalette.White, outline: 7f);
        level.OutlineColor = ScreenPalette.RedDark;
        ScreenKit.Label("Ouch", header, ScreenKit.Center, new Vector2(0f, -68f), new Vector2(760f, 70f), "THEY GOT YOU!", 52f, ScreenPalette.Cream, outline: 4f).OutlineColor = ScreenPalette.RedDark;

        // Under the overlay, so that the caption fades out with it and does not linger over the reloaded level.
        var failed = ScreenKit.Rect("_failedText", overlayRect, ScreenKit.Center, new Vector2(0f, 40f), new Vector2(1000f, 700f));
        var heart = ScreenKit.Label("Heart", failed, ScreenKit.Center, new Vector2(0f, 170f), new Vector2(360f, 320f), "♥", 300f, ScreenPalette.Red, outline: 10f);
        heart.OutlineColor = ScreenPalette.Cream;
        heart.BestFit = false;
        // The crack across the heart.
        ScreenKit.Shape("Crack", failed, ScreenKit.Center, new Vector2(0f, 170f), new Vector2(22f, 250f), ScreenPalette.Ink, ImageShape.RoundedRectangle, 11f)
            .Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, -12f));
        var caption = ScreenKit.Label("Caption", failed, ScreenKit.Center, new Vector2(0f, -90f), new Vector2(980f, 200f), "FAILED!", 180f, ScreenPalette.Red, outline: 12f);
        caption.OutlineColor = ScreenPalette.Cream;
        caption.ShadowColor = ScreenPalette.Shadow;
        ScreenKit.Label("Hint", failed, ScreenKit.Center, new Vector2(0f, -240f), new Vector2(900f, 70f), "Get ready… here we go again!", 50f, ScreenPalette.Cream, bold: false);
        failed.SceneObject.SetActive(false);

        var panel = root.AddComponent<UI_LevelFail>();
        panel._overlay = group;
        panel._header = header;
        panel._failedText = failed.SceneObject;
        root.SetActive(true);
        return root;
    }

    /// <summary><c>UI_IdlePanel</c>: a dimmed screen with a card that pops in, asking whether the player is still there.</summary>
    public static SceneObject BuildIdle(Transform? parent)
    {
        var root = PromptCard(UiPannels.UI_IdlePanel, parent, 980f, out var card);
        ScreenKit.Shape("Top", card, ScreenKit.TopCenter, new Vector2(0f, -170f), new Vector2(860f, 340f), ScreenPalette.InkSoft, ImageShape.RoundedRectangle, 60f);
        ScreenKit.Shape("TopJoin", card, ScreenKit.TopCenter, new Vector2(0f, -300f), new Vector2(860f, 80f), ScreenPalette.InkSoft, ImageShape.Rectangle, 0f);
        ScreenIcons.Moon(card, new Vector2(0f, 310f), 230f, ScreenPalette.Gold, ScreenPalette.InkSoft);
        for (var i = 0; i < 3; i++)
            ScreenKit.Label("Z", card, ScreenKit.Center, new Vector2(150f + i * 58f, 360f + i * 52f), new Vector2(90f), "z", 56f + i * 14f, ScreenPalette.Cream, outline: 0f);
        ScreenKit.Label("Title", card, ScreenKit.Center, new Vector2(0f, 40f), new Vector2(780f, 120f), "STILL THERE?", 100f, ScreenPalette.Ink);
        var body = ScreenKit.Label("Body", card, ScreenKit.Center, new Vector2(0f, -110f), new Vector2(800f, 150f), "The ragdolls are getting bored.\nCome back and knock them about!", 42f, ScreenPalette.InkSoft, bold: false);
        body.Wrap = true;
        body.BestFit = false;
        body.LineSpacing = 1.15f;
        var yes = ScreenKit.CaptionButton("yesBtn", card, ScreenKit.Center, new Vector2(0f, -330f), new Vector2(560f, 170f), "I'M BACK!", ScreenPalette.Green, ScreenPalette.GreenDark, 70f);
        var close = CloseButton("closeBtn", card);

        var panel = root.AddComponent<UI_IdlePanel>();
        panel.closeBtn = close;
        panel.yesBtn = yes;
        root.SetActive(true);
        return root;
    }

    /// <summary><c>UI_CashPanel</c>: a dimmed screen with a card offering a pile of coins for watching an ad.</summary>
    public static SceneObject BuildCash(Transform? parent)
    {
        var root = PromptCard(UiPannels.UI_CashPanel, parent, 1000f, out var card);
        var header = ScreenKit.Rect("Header", card, ScreenKit.TopCenter, new Vector2(0f, -100f), new Vector2(760f, 150f));
        ScreenKit.Plate(header, new Vector2(760f, 150f), ScreenPalette.Gold, ScreenPalette.GoldDark, 40f);
        ScreenKit.Label("Title", header, ScreenKit.Center, new Vector2(0f, 4f), new Vector2(700f, 110f), "MORE CASH?", 84f, ScreenPalette.White, outline: 6f).OutlineColor = ScreenPalette.GoldDark;

        // A pile of coins.
        // Opaque tints of the card: a see-through gold over cream comes out muddy.
        ScreenKit.Shape("Glow", card, ScreenKit.Center, new Vector2(0f, 140f), new Vector2(380f), Color.FromHex("#FFF0C2"), ImageShape.Circle);
        ScreenKit.Shape("GlowCore", card, ScreenKit.Center, new Vector2(0f, 140f), new Vector2(280f), Color.FromHex("#FFE596"), ImageShape.Circle);
        ScreenIcons.Coin(card, new Vector2(-110f, 110f), 170f);
        ScreenIcons.Coin(card, new Vector2(110f, 110f), 170f);
        ScreenIcons.Coin(card, new Vector2(0f, 200f), 200f);
        var panel = root.AddComponent<UI_CashPanel>();
        var amount = ScreenKit.Label("Amount", card, ScreenKit.Center, new Vector2(0f, -60f), new Vector2(600f, 140f), "+" + panel.cashReward.ToString(System.Globalization.CultureInfo.InvariantCulture), 130f, ScreenPalette.Gold, outline: 8f);
        amount.OutlineColor = ScreenPalette.GoldDark;
        ScreenKit.Label("Body", card, ScreenKit.Center, new Vector2(0f, -170f), new Vector2(760f, 70f), "Watch a short video to get them!", 44f, ScreenPalette.InkSoft, bold: false);

        var watch = ScreenKit.CaptionButton("rAdSelectionButton", card, ScreenKit.Center, new Vector2(0f, -330f), new Vector2(580f, 170f), "▶ WATCH AD", ScreenPalette.Green, ScreenPalette.GreenDark, 68f);
        var close = CloseButton("closeButton", card);

        panel.rAdSelectionButton = watch;
        panel.closeButton = close;
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// The root of a prompt (inactive until its behaviour is on it): a dimmed screen that takes every
    /// tap and a cream card of <paramref name="height"/> in the middle that pops in; the prompt is
    /// usable at once.
    /// </summary>
    public static SceneObject PromptCard(UiPannels panel, Transform? parent, float height, out RectTransform card)
    {
        var root = SceneObject.CreateUI(panel.ToString(), parent);
        root.SetActive(false);
        var rect = root.RectTransform!;
        rect.Stretch();
        ScreenKit.Backdrop("Backdrop", rect, ScreenPalette.Overlay);
        var size = new Vector2(860f, height);
        card = ScreenKit.Rect("Card", rect, ScreenKit.Center, new Vector2(0f, 40f), size);
        ScreenKit.Card("CardFace", card, ScreenKit.Center, Vector2.Zero, size, ScreenPalette.Cream, 60f);
        card.LocalScale = new Vector3(0.7f);
        card.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack).SetRealTime();
        return root;
    }

    /// <summary>A round red close button with a cross, on the card's top right corner.</summary>
    public static Button CloseButton(string name, RectTransform card)
    {
        var close = ScreenKit.RaisedButton(name, card, ScreenKit.TopRight, new Vector2(-40f, -40f), new Vector2(120f, 126f), ScreenPalette.Red, ScreenPalette.RedDark, radius: 60f, depth: 10f, shape: ImageShape.Circle);
        ScreenIcons.Cross(ScreenKit.FaceOf(close), Vector2.Zero, 56f, ScreenPalette.White);
        return close;
    }
}

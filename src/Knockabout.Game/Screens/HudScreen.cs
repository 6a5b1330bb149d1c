using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Flow;

namespace Knockabout.Game.Screens;

/// <summary>
/// Builds the HUD on the gameplay canvas: the settings and retry buttons on the left, the weapon
/// shop and chapters buttons on the right under the cash counter (hidden until two levels are
/// played), the level label at the top centre, the full-screen fade and the level-complete banner
/// over it. Objects carry the names of the HUD's fields, so scripts can tap them.
/// </summary>
internal static class HudScreen
{
    public static readonly Vector2 ButtonSize = new(150f, 158f);
    public static readonly Vector2 SettingsPosition = new(110f, -110f);
    public static readonly Vector2 RetryPosition = new(110f, -300f);
    public static readonly Vector2 WeaponPosition = new(-110f, -300f);
    public static readonly Vector2 ChaptersPosition = new(-110f, -490f);
    public static readonly Vector2 BannerSize = new(960f, 250f);

    public static UI_HudMain Build(Transform canvas)
    {
        var root = ScreenKit.Fill(nameof(UI_HudMain), canvas).SceneObject;
        root.SetActive(false);
        var rect = root.RectTransform!;

        var settings = IconButton("settingsBtn", rect, ScreenKit.TopLeft, SettingsPosition, ScreenPalette.Blue, ScreenPalette.BlueDark);
        ScreenIcons.Gear(ScreenKit.FaceOf(settings), Vector2.Zero, 88f, ScreenPalette.White, ScreenPalette.Blue);
        var retry = IconButton("retryBtn", rect, ScreenKit.TopLeft, RetryPosition, ScreenPalette.Orange, ScreenPalette.OrangeDark);
        ScreenIcons.Retry(ScreenKit.FaceOf(retry), Vector2.Zero, 86f, ScreenPalette.White, ScreenPalette.Orange);
        var weapon = IconButton("weaponBtn", rect, ScreenKit.TopRight, WeaponPosition, ScreenPalette.Purple, ScreenPalette.PurpleDark);
        ScreenIcons.Weapon(ScreenKit.FaceOf(weapon), Vector2.Zero, 100f, ScreenPalette.White, ScreenPalette.Gold);
        Caption(weapon, "SHOP", ScreenPalette.PurpleDark);
        var chapters = IconButton("chaptersBtn", rect, ScreenKit.TopRight, ChaptersPosition, ScreenPalette.Green, ScreenPalette.GreenDark);
        ScreenIcons.Chapters(ScreenKit.FaceOf(chapters), Vector2.Zero, 84f, ScreenPalette.White, ScreenPalette.Gold);
        Caption(chapters, "CHAPTERS", ScreenPalette.GreenDark);
        // Shown from the third level on (and after the onboarding's hints).
        weapon.SceneObject.SetActive(false);
        chapters.SceneObject.SetActive(false);

        var label = ScreenKit.Label("lvlTxt", rect, ScreenKit.TopCenter, UI_HudMain.LabelHome, new Vector2(560f, 120f), UI_HudMain.LevelText(1), 92f, ScreenPalette.White, outline: 7f);
        label.ShadowColor = ScreenPalette.Shadow;

        var overlayRect = ScreenKit.Fill("transOverlay", rect);
        var overlay = ScreenKit.AddImage(overlayRect, ScreenPalette.Ink.WithAlpha(0f), ImageShape.Rectangle, 0f, blocks: true);
        overlayRect.SceneObject.SetActive(false);

        var banner = BuildBanner(rect, out var bannerText);

        var hud = root.AddComponent<UI_HudMain>();
        hud.settingsBtn = settings;
        hud.retryBtn = retry;
        hud.weaponBtn = weapon;
        hud.chaptersBtn = chapters;
        hud.lvlTxt = label;
        hud.banner = banner;
        hud.bannerTxt = bannerText;
        hud.transOverlay = overlay;
        root.AddComponent<UI_Restart>();
        root.SetActive(true);
        return hud;
    }

    /// <summary>
    /// The cash counter at the top right: a dark pill with a coin, the balance, and a "+" that says
    /// a tap brings more. The whole pill is the button.
    /// </summary>
    public static CashManager BuildCashCounter(Transform canvas)
    {
        var counter = SceneObject.CreateUI("CashCounter", canvas);
        var rect = counter.RectTransform!;
        rect.SetAnchors(ScreenKit.TopRight);
        rect.Pivot = new Vector2(1f, 1f);
        rect.AnchoredPosition = new Vector2(-36f, -44f);
        rect.SetSize(340f, 116f);
        var pill = ScreenKit.AddImage(rect, ScreenPalette.Ink.WithAlpha(0.62f), ImageShape.RoundedRectangle, 58f, blocks: true);
        pill.OutlineWidth = 5f;
        pill.OutlineColor = ScreenPalette.White.WithAlpha(0.3f);
        var button = counter.AddComponent<Button>();
        button.TargetGraphic = pill;
        ScreenIcons.Coin(rect, new Vector2(-112f, 0f), 92f);
        var text = ScreenKit.Label("CashText", rect, ScreenKit.Center, new Vector2(16f, 0f), new Vector2(150f, 90f), "0", 68f, ScreenPalette.White, outline: 5f);
        var plus = ScreenKit.Shape("Plus", rect, ScreenKit.Center, new Vector2(128f, 0f), new Vector2(66f), ScreenPalette.Green, ImageShape.Circle);
        plus.OutlineWidth = 4f;
        plus.OutlineColor = ScreenPalette.GreenDark;
        ScreenKit.Label("PlusSign", plus.RectTransform, ScreenKit.Center, new Vector2(0f, 3f), new Vector2(60f), "+", 58f, ScreenPalette.White, outline: 0f);
        counter.SetActive(false);
        var cash = counter.AddComponent<CashManager>();
        cash._cashBtn = button;
        cash._cashTxt = text;
        counter.SetActive(true);
        return cash;
    }

    private static Button IconButton(string name, RectTransform parent, Vector2 anchor, Vector2 position, Color face, Color baseColor)
        => ScreenKit.RaisedButton(name, parent, anchor, position, ButtonSize, face, baseColor, radius: 40f, depth: 12f);

    /// <summary>A small tag under a button saying what it opens.</summary>
    private static void Caption(Button button, string text, Color outline)
    {
        var label = ScreenKit.Label("Tag", button.Transform, ScreenKit.BottomCenter, new Vector2(0f, -18f), new Vector2(220f, 48f), text, 34f, ScreenPalette.White, outline: 4f);
        label.OutlineColor = outline;
    }

    /// <summary>The level-complete ribbon: a gold plate with folded ends, "LEVEL n" and "COMPLETE!".</summary>
    private static Image BuildBanner(RectTransform parent, out Text bannerText)
    {
        var bannerRect = ScreenKit.Rect("banner", parent, ScreenKit.TopCenter, UI_HudMain.BannerStart, BannerSize);
        ScreenKit.Shape("TailLeft", bannerRect, ScreenKit.Center, new Vector2(-430f, -40f), new Vector2(200f, 150f), ScreenPalette.OrangeDark, ImageShape.RoundedRectangle, 20f);
        ScreenKit.Shape("TailRight", bannerRect, ScreenKit.Center, new Vector2(430f, -40f), new Vector2(200f, 150f), ScreenPalette.OrangeDark, ImageShape.RoundedRectangle, 20f);
        // The banner's own image is clear: the tails must sit under the plate.
        var banner = ScreenKit.AddImage(bannerRect, Color.Clear, ImageShape.Rectangle, 0f, blocks: false);
        ScreenKit.Plate(bannerRect, BannerSize, ScreenPalette.Gold, ScreenPalette.GoldDark, 40f);
        bannerText = ScreenKit.Label("bannerTxt", bannerRect, ScreenKit.Center, new Vector2(0f, 42f), new Vector2(760f, 110f), UI_HudMain.LevelText(1), 96f, ScreenPalette.White, outline: 7f);
        bannerText.OutlineColor = ScreenPalette.OrangeDark;
        var complete = ScreenKit.Label("Complete", bannerRect, ScreenKit.Center, new Vector2(0f, -58f), new Vector2(700f, 80f), "COMPLETE!", 64f, ScreenPalette.Ink);
        complete.OutlineWidth = 0f;
        ScreenKit.Label("StarLeft", bannerRect, ScreenKit.Center, new Vector2(-380f, 20f), new Vector2(120f), "★", 110f, ScreenPalette.White, outline: 5f).OutlineColor = ScreenPalette.GoldDark;
        ScreenKit.Label("StarRight", bannerRect, ScreenKit.Center, new Vector2(380f, 20f), new Vector2(120f), "★", 110f, ScreenPalette.White, outline: 5f).OutlineColor = ScreenPalette.GoldDark;
        bannerRect.SceneObject.SetActive(false);
        return banner;
    }
}

/*
 * Assembles the weapon shop's whole object tree in code and hands back the finished, active panel.
 * Build keeps the root inactive while it lays out the header and the scrolling list, makes one
 * card per shop weapon and passes the cards, the cross and the cash label to UI_Shop. Activating
 * the root comes last, because UI_Shop.OnEnable hooks up whatever those fields hold at that
 * moment. The builders only lay out and connect: the state buttons, the padlock, the equipped tag
 * and the tutorial dressing all start hidden, and the references stored in each ShopItem let it
 * show what applies.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;
using Knockabout.Game.Screens;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Shop;

/// <summary>
/// Builds the <c>UI_ShopPanel</c> panel: a full-screen backdrop, the title, the player's cash, the
/// cross and a three-column grid of weapon cards in the order of the weapon table. A card shows the
/// weapon's turning picture on a disc, its name, its price and the one button its state calls for.
/// Objects are named for scripts: the card <c>ShopItem</c> + weapon, its buttons <c>Buy</c>,
/// <c>Ad</c> and <c>Select</c> + weapon, the tutorial's <c>tutorialBuyBtn</c>, the cross <c>crossBtn</c>.
/// </summary>
internal static class ShopScreen
{
    /// <summary>
    /// With three columns and two gaps a row is 3 × 320 + 2 × 24 = 1008 units wide; a change here,
    /// to Gap or to Columns changes that total, and nothing scales the cards to fit.
    /// </summary>
    public const float CardWidth = 320f;
    public const float CardHeight = 445f;
    public const float Gap = 24f;
    public const float RowGap = 24f;
    public const float ListTop = 310f;
    public const float ListPadding = 20f;

    /// <summary>Room left under the list for the banner ad.</summary>
    public const float ListBottom = 160f;
    public const int Columns = 3;
    public const float PreviewSize = 230f;
    /// <summary>
    /// Shared by the three state buttons, the equipped tag and the tutorial's free button, which
    /// also share ButtonY, so whichever one shows fills the same slot. 270 leaves 25 units on
    /// either side of a 320-wide card.
    /// </summary>
    public static readonly Vector2 ButtonSize = new(270f, 104f);
    public const float ButtonY = 62f;

    public static SceneObject Build(Transform? parent, ChapterList table)
    {
        var root = SceneObject.CreateUI(nameof(UiPannels.UI_ShopPanel), parent);
        // Stays inactive until the tree is complete, so that no component is enabled while its
        // fields are still empty.
        root.SetActive(false);
        var rect = root.RectTransform!;
        rect.Stretch();

        var backdrop = ScreenKit.Backdrop("Backdrop", rect, ScreenPalette.White);
        backdrop.Texture = ScreenKit.VerticalGradient(Color.FromHex("#2A9BD8"), Color.FromHex("#1B1F3B"), "ShopBackdrop");
        ScreenKit.Shape("Bubble1", rect, ScreenKit.TopRight, new Vector2(-160f, -460f), new Vector2(460f), ScreenPalette.White.WithAlpha(0.05f), ImageShape.Circle);
        ScreenKit.Shape("Bubble2", rect, ScreenKit.TopLeft, new Vector2(100f, -1250f), new Vector2(520f), ScreenPalette.White.WithAlpha(0.04f), ImageShape.Circle);

        var title = ScreenKit.Label("Title", rect, ScreenKit.TopCenter, new Vector2(0f, -150f), new Vector2(420f, 150f), "SHOP", 116f, ScreenPalette.Gold, outline: 7f);
        title.ShadowColor = ScreenPalette.Shadow;
        ScreenKit.Label("Subtitle", rect, ScreenKit.TopCenter, new Vector2(0f, -250f), new Vector2(900f, 66f), "Buy with cash, or watch a video to unlock", 42f, ScreenPalette.Cream, bold: false);

        var cashText = CashPill(rect);

        var cross = ScreenKit.RaisedButton("crossBtn", rect, ScreenKit.TopRight, new Vector2(-100f, -130f), new Vector2(130f, 136f), ScreenPalette.Red, ScreenPalette.RedDark, radius: 65f, depth: 10f, shape: ImageShape.Circle);
        ScreenIcons.Cross(ScreenKit.FaceOf(cross), Vector2.Zero, 64f, ScreenPalette.White);

        var viewport = SceneObject.CreateUI("Viewport", rect).RectTransform!;
        viewport.Stretch(left: 0f, right: 0f, bottom: ListBottom, top: ListTop);
        viewport.SceneObject.AddComponent<RectMask>();
        // Invisible but blocking: the gaps between the cards have no graphic of their own, so this
        // gives a press there something in the viewport to land on.
        ScreenKit.AddImage(viewport, Color.Clear, ImageShape.Rectangle, 0f, blocks: true);
        // Copied to a list because the weapons are both counted and indexed below; its order
        // becomes the order of the cards and of shop.items.
        var weapons = table.ShopWeapons.ToList();
        // Integer division rounded up, so a partly filled last row still counts: 7 weapons give (7
        // + 2) / 3 = 3 rows, 6 give 2 and none gives 0.
        var rows = (weapons.Count + Columns - 1) / Columns;
        var content = SceneObject.CreateUI("Content", viewport).RectTransform!;
        // Anchored along the viewport's top edge with the pivot at the top, so the content takes
        // the viewport's width and its height extends downwards from there.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        // The zero width adds nothing to the anchored width. Three rows come to 40 + 3 × 445 + 2 ×
        // 24 + 20 = 1443 units. Math.Max keeps an empty list from subtracting a row gap. This must
        // agree with the row step in CardPosition, or the last row falls outside the scrollable
        // height.
        content.SizeDelta = new Vector2(0f, 2f * ListPadding + rows * CardHeight + Math.Max(0, rows - 1) * RowGap + 20f);
        var scroll = root.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;

        var shop = root.AddComponent<UI_Shop>();
        for (var i = 0; i < weapons.Count; i++)
            shop.items.Add(BuildCard(content, CardPosition(i), weapons[i]));
        // Has to be set before the root is activated: OnEnable adds the close listener through a
        // null check, so a cross assigned later would do nothing and raise no error.
        shop.crossBtn = cross;
        shop.cashTxt = cashText;
        // Enables UI_Shop, which now finds all cards for its ad listeners and writes the real
        // balance over the label's "0".
        root.SetActive(true);
        return root;
    }

    /// <summary>The centre of card <paramref name="index"/> in the content, from its top.</summary>
    public static Vector2 CardPosition(int index)
    {
        // Index 4 gives column 1 and row 1: x = (1 - 1) × 344 = 0 and y = -(20 + 222.5 + 469) =
        // -711.5. Index 0 gives x = -344 and y = -242.5.
        var column = index % Columns;
        var row = index / Columns;
        // Measured from the middle column, so the grid stays centred; dividing by 2f keeps the
        // half step an even number of columns would need.
        var x = (column - (Columns - 1) / 2f) * (CardWidth + Gap);
        var y = -(ListPadding + CardHeight / 2f + row * (CardHeight + RowGap));
        return new Vector2(x, y);
    }

    /// <summary>The balance: a dark pill with a coin at the top left.</summary>
    private static Text CashPill(RectTransform rect)
    {
        var pill = ScreenKit.Shape("CashPill", rect, ScreenKit.TopLeft, new Vector2(180f, -130f), new Vector2(280f, 100f), ScreenPalette.Ink.WithAlpha(0.62f), ImageShape.RoundedRectangle, 52f);
        pill.OutlineWidth = 5f;
        pill.OutlineColor = ScreenPalette.White.WithAlpha(0.3f);
        ScreenIcons.Coin(pill.RectTransform, new Vector2(-88f, 0f), 80f);
        return ScreenKit.Label("cashTxt", pill.RectTransform, ScreenKit.Center, new Vector2(32f, 0f), new Vector2(170f, 80f), "0", 60f, ScreenPalette.White, outline: 5f);
    }

    private static ShopItem BuildCard(RectTransform content, Vector2 position, Chapter row)
    {
        var type = row.Weapon;
        // The enum member's name is both the title on the card and the suffix of the object names,
        // so renaming a member changes visible text and the names scripts look up.
        var name = type.ToString();
        var (face, dark) = ScreenIcons.WeaponColors(type);
        var card = ScreenKit.Rect("ShopItem" + name, content, ScreenKit.TopCenter, position, new Vector2(CardWidth, CardHeight));
        var cardBase = ScreenKit.AddImage(card, dark, ImageShape.RoundedRectangle, 44f, blocks: true);
        cardBase.ShadowColor = ScreenPalette.Shadow;
        cardBase.ShadowOffset = new Vector2(0f, -12f);
        var faceRect = SceneObject.CreateUI("Face", card).RectTransform!;
        // Ends 14 units above the card's bottom, leaving the dark base visible there as a raised
        // edge. Everything below is placed relative to this shorter face, not to the card.
        faceRect.Stretch(bottom: 14f);
        ScreenKit.AddImage(faceRect, face, ImageShape.RoundedRectangle, 44f, blocks: false);
        ScreenKit.Shape("Shine", faceRect, ScreenKit.TopCenter, new Vector2(0f, -16f), new Vector2(CardWidth - 90f, 22f), ScreenPalette.White.WithAlpha(0.25f), ImageShape.RoundedRectangle, 11f);

        var titleText = ScreenKit.Label("title", faceRect, ScreenKit.TopCenter, new Vector2(0f, -58f), new Vector2(CardWidth - 34f, 58f), name, 44f, ScreenPalette.White, outline: 4f);
        titleText.OutlineColor = dark;

        var disc = ScreenKit.Shape("Disc", faceRect, ScreenKit.Center, new Vector2(0f, 30f), new Vector2(PreviewSize), ScreenPalette.Cream, ImageShape.Circle);
        disc.OutlineWidth = 8f;
        disc.OutlineColor = ScreenPalette.White.WithAlpha(0.7f);
        // 30 units larger than the disc, so the picture can reach 15 units past its rim on each
        // side.
        var preview = ScreenKit.Shape("preview", faceRect, ScreenKit.Center, new Vector2(0f, 30f), new Vector2(PreviewSize + 30f), ScreenPalette.White, ImageShape.Rectangle);
        preview.PreserveAspect = true;

        var pricePill = ScreenKit.Shape("PricePill", faceRect, ScreenKit.BottomCenter, new Vector2(0f, 140f), new Vector2(200f, 58f), ScreenPalette.Ink.WithAlpha(0.55f), ImageShape.RoundedRectangle, 30f);
        ScreenIcons.Coin(pricePill.RectTransform, new Vector2(-66f, 0f), 48f);
        var priceText = ScreenKit.Label("priceTxt", pricePill.RectTransform, ScreenKit.Center, new Vector2(22f, 0f), new Vector2(130f, 50f), "0", 40f, ScreenPalette.White, outline: 3f);

        // The padlock on a locked weapon's corner.
        var lockedRect = ScreenKit.Rect("lockedLabel", faceRect, ScreenKit.TopRight, new Vector2(-38f, -104f), new Vector2(72f));
        ScreenKit.AddImage(lockedRect, ScreenPalette.Ink.WithAlpha(0.75f), ImageShape.Circle, 38f, blocks: false);
        ScreenIcons.Lock(lockedRect, new Vector2(0f, 2f), 52f, ScreenPalette.Gold, ScreenPalette.Ink);
        lockedRect.SceneObject.SetActive(false);

        var buy = StateButton("Buy" + name, faceRect, "BUY", ScreenPalette.Green, ScreenPalette.GreenDark);
        var ad = StateButton("Ad" + name, faceRect, "▶ UNLOCK", ScreenPalette.Purple, ScreenPalette.PurpleDark);
        var select = StateButton("Select" + name, faceRect, "SELECT", ScreenPalette.Blue, ScreenPalette.BlueDark);

        // A plain shape instead of a button, so an equipped weapon shows its state in the button
        // slot with nothing to press.
        var tag = ScreenKit.Shape("selectedTag", faceRect, ScreenKit.BottomCenter, new Vector2(0f, ButtonY), ButtonSize, ScreenPalette.Gold, ImageShape.RoundedRectangle, 30f);
        tag.OutlineWidth = 6f;
        tag.OutlineColor = ScreenPalette.GoldDark;
        ScreenKit.Label("Caption", tag.RectTransform, ScreenKit.Center, Vector2.Zero, ButtonSize - new Vector2(30f, 24f), "✓ EQUIPPED", 44f, ScreenPalette.White, outline: 4f).OutlineColor = ScreenPalette.GoldDark;
        tag.SceneObject.SetActive(false);

        var item = card.SceneObject.AddComponent<ShopItem>();
        item.type = type;
        // A missing price is stored as 0, so price alone can't tell "not sold for cash" from
        // "costs nothing"; forCash keeps the difference. A Price of 500 gives 500 and true, null
        // gives 0 and false, 0 gives 0 and true.
        item.price = row.Price ?? 0;
        item.forCash = row.Price is not null;
        item.title = titleText;
        item.priceTxt = priceText;
        item.preview = preview;
        item.buyButton = buy;
        item.rAdButton = ad;
        item.selectButton = select;
        item.selectedTag = tag.SceneObject;
        item.lockedLabel = lockedRect.SceneObject;
        // The punch is the weapon the tutorial gives away, and ShopTutorial.StartTutorial skips
        // the tutorial when it is already unlocked; other cards keep their tutorial fields unset.
        if (type == WeaponType.Punch)
            BuildTutorialDressing(item, faceRect);
        return item;
    }

    private static Button StateButton(string name, RectTransform face, string caption, Color color, Color dark)
    {
        var button = ScreenKit.CaptionButton(name, face, ScreenKit.BottomCenter, new Vector2(0f, ButtonY), ButtonSize, caption, color, dark, 46f);
        button.SceneObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// The shop tutorial's dressing on the punch: a free buy button over the card's button, a "FREE!"
    /// burst and a hand pointing at it. It draws as a layer of its own above the tutorial's darkened
    /// screen; the free button is lifted above it by the tutorial when it starts.
    /// </summary>
    private static void BuildTutorialDressing(ShopItem item, RectTransform face)
    {
        var dressing = ScreenKit.Fill("tutorialObj", face);
        var layer = dressing.SceneObject.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        // One above the 1000 that HighlightObject gives a lifted object, and well above the
        // overlay's 500, so the burst and the hand draw over the free button once it is lifted.
        layer.SortingOrder = ShopTutorial.HighlightSortingOrder + 1;
        // Don't add a Canvas to this button here: HighlightObject adds its own and throws when the
        // object already has one.
        var free = ScreenKit.CaptionButton("tutorialBuyBtn", dressing, ScreenKit.BottomCenter, new Vector2(0f, ButtonY), ButtonSize, "FREE!", ScreenPalette.Green, ScreenPalette.GreenDark, 54f);
        var burst = ScreenKit.Shape("FreeBurst", dressing, ScreenKit.TopLeft, new Vector2(40f, -150f), new Vector2(120f), ScreenPalette.Gold, ImageShape.Circle);
        burst.OutlineWidth = 6f;
        burst.OutlineColor = ScreenPalette.GoldDark;
        burst.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, 14f));
        ScreenKit.Label("FreeText", burst.RectTransform, ScreenKit.Center, Vector2.Zero, new Vector2(110f, 60f), "FREE", 38f, ScreenPalette.White, outline: 4f).OutlineColor = ScreenPalette.OrangeDark;
        // The fingertip rests on the free button's lower right; the hand hangs below the card.
        var hand = ScreenIcons.Hand(dressing, Vector2.Zero, 190f);
        // The anchors come first because the position on the next line is measured from them.
        hand.SetAnchors(ScreenKit.BottomCenter);
        hand.AnchoredPosition = new Vector2(56f, -72f);
        hand.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, -20f));
        // Swings between (56, -72) and (68, -54), 0.45 seconds each way, without end. The target
        // is worked out from the position set above, so that must be assigned first. Real time
        // keeps the hand moving when game time is slowed or stopped.
        hand.AnchoredMoveTo(hand.AnchoredPosition + new Vector2(12f, 18f), 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();
        dressing.SceneObject.SetActive(false);
        item.tutorialObj = dressing.SceneObject;
        item.tutorialBuyBtn = free;
    }
}

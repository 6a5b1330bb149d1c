/*
 * Turns the chapter table into the chapter-selection panel. Build lays out the fixed parts, sizes
 * the scrolling content from the number of chapters, then has BuildCard make one card per row at
 * the place CardPosition gives. Every card carries a ChapterItem, which on enable chooses between
 * the locked shade, the coming-soon shade and the selection rim, so all three are built hidden.
 * Captions of chapters with a level rule are collected and handed to the UI_ChapterSelection
 * component. The root stays inactive until that component and all the cards have their fields.
 */
using System.Globalization;
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Screens;

/// <summary>
/// Builds the <c>UI_ChapterSelection</c> panel: a full-screen backdrop, the title, the close button
/// and a scrolling two-column grid of chapter cards, one per chapter of the <see cref="ChapterList"/>.
/// Each card is a button named "Chapter" + the weapon's name ("ChapterComingSoon" for a chapter
/// still to come), so scripts can tap it by name.
/// </summary>
internal static class ChapterSelectionScreen
{
    public const float CardWidth = 460f;
    public const float CardHeight = 560f;
    public const float Gap = 40f;
    public const float ListTop = 330f;
    /// <summary>
    /// Used twice: as the viewport's inset from the left, right and bottom of the panel, and inside
    /// the content above the first row and below the last.
    /// </summary>
    public const float ListPadding = 40f;

    public static SceneObject Build(Transform? parent, ChapterList chapters)
    {
        var root = SceneObject.CreateUI(nameof(UiPannels.UI_ChapterSelection), parent);
        // Inactive while it is being built: ChapterItem.OnEnable hooks its button and reads its
        // type, so it must not run before BuildCard has assigned them.
        root.SetActive(false);
        var rect = root.RectTransform!;
        rect.Stretch();

        var backdrop = ScreenKit.Backdrop("Backdrop", rect, ScreenPalette.White);
        backdrop.Texture = ScreenKit.VerticalGradient(Color.FromHex("#5B3FD0"), Color.FromHex("#1B1F3B"), "ChapterBackdrop");
        // Soft bubbles behind the list.
        ScreenKit.Shape("Bubble1", rect, ScreenKit.TopLeft, new Vector2(140f, -420f), new Vector2(420f), ScreenPalette.White.WithAlpha(0.05f), ImageShape.Circle);
        ScreenKit.Shape("Bubble2", rect, ScreenKit.TopRight, new Vector2(-80f, -1100f), new Vector2(560f), ScreenPalette.White.WithAlpha(0.04f), ImageShape.Circle);
        ScreenKit.Shape("Bubble3", rect, ScreenKit.TopLeft, new Vector2(60f, -1700f), new Vector2(360f), ScreenPalette.White.WithAlpha(0.05f), ImageShape.Circle);

        var title = ScreenKit.Label("Title", rect, ScreenKit.TopCenter, new Vector2(0f, -150f), new Vector2(760f, 150f), "CHAPTERS", 116f, ScreenPalette.Gold, outline: 7f);
        title.ShadowColor = ScreenPalette.Shadow;
        ScreenKit.Label("Subtitle", rect, ScreenKit.TopCenter, new Vector2(0f, -250f), new Vector2(760f, 70f), "Pick a weapon and start smashing!", 46f, ScreenPalette.Cream, bold: false);

        var close = ScreenKit.RaisedButton("_closeButton", rect, ScreenKit.TopRight, new Vector2(-100f, -130f), new Vector2(130f, 136f), ScreenPalette.Red, ScreenPalette.RedDark, radius: 65f, depth: 10f, shape: ImageShape.Circle);
        ScreenIcons.Cross(ScreenKit.FaceOf(close), Vector2.Zero, 64f, ScreenPalette.White);

        // The list: a masked viewport that catches drags in the gaps, and a content column that grows downwards.
        var viewport = SceneObject.CreateUI("Viewport", rect).RectTransform!;
        viewport.Stretch(left: ListPadding, right: ListPadding, bottom: ListPadding, top: ListTop);
        viewport.SceneObject.AddComponent<RectMask>();
        ScreenKit.AddImage(viewport, Color.Clear, ImageShape.Rectangle, 0f, blocks: true);
        // Rounds up so that an odd last card still gets a row. Five chapters make 3 rows and a
        // height of 80 + 1680 + 80 = 1840; an empty list makes 0 rows, and the Math.Max keeps the
        // gap term from going negative, leaving 80.
        var rows = (chapters.Chapters.Length + 1) / 2;
        var contentHeight = 2f * ListPadding + rows * CardHeight + Math.Max(0, rows - 1) * Gap;
        var content = SceneObject.CreateUI("Content", viewport).RectTransform!;
        // Anchored along the viewport's top edge with the pivot at its top centre, so the width
        // follows the viewport and extra height extends downwards. CardPosition relies on this:
        // its y values are negative offsets from the top.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, contentHeight);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = root.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;

        var unlocks = new List<GunUnlockData>();
        var number = 0;
        for (var i = 0; i < chapters.Chapters.Length; i++)
        {
            var chapter = chapters.Chapters[i];
            var position = CardPosition(i);
            // Only real weapons use up a number. A coming-soon row between two weapons gets no
            // label, and the weapons are numbered 1 and 2, yet the row still takes its grid slot
            // because the position comes from i.
            var label = chapter.Weapon == WeaponType.None ? null : (++number).ToString(CultureInfo.InvariantCulture);
            var item = BuildCard(content, position, chapter, label);
            // Level 0 counts as a rule and is listed too; only a missing level leaves the chapter
            // out, and its caption then reads "LOCKED".
            if (chapter.Weapon != WeaponType.None && chapter.LevelToUnlock is { } level)
                unlocks.Add(new GunUnlockData { weaponType = chapter.Weapon, levelToUnlock = level, textContainer = item.Caption });
        }

        // The hand points at the first chapter's badge; cards are placed from the content's top.
        var pointer = ScreenIcons.Hand(content, Vector2.Zero, 210f);
        // Uses the same anchor as the card slots, so CardPosition's result can be applied
        // directly. The first card's centre is (-250, -320), which puts the hand at (-125, -375).
        pointer.SetAnchors(ScreenKit.TopCenter);
        pointer.AnchoredPosition = CardPosition(0) + new Vector2(125f, -55f);
        pointer.SceneObject.Name = "pointer";
        pointer.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, 20f));
        // Reads the anchored position set above as its base, so the placement has to come first.
        // The hand swings between (-125, -375) and (-155, -335) without end.
        pointer.AnchoredMoveTo(pointer.AnchoredPosition + new Vector2(-30f, 40f), 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();
        pointer.SceneObject.SetActive(false);

        // Sits on the root, above every card, because ChapterItem.SelectWeapon looks for this
        // component among its parents in order to close the screen.
        var panel = root.AddComponent<UI_ChapterSelection>();
        panel.gunUnlockDatas = [.. unlocks];
        panel.scroll = scroll;
        panel.pointer = pointer.SceneObject;
        panel._closeButton = close;
        // Activated last, once the panel and the cards are fully wired.
        root.SetActive(true);
        return root;
    }

    /// <summary>The centre of card <paramref name="index"/> in the content, from its top.</summary>
    public static Vector2 CardPosition(int index)
    {
        // Cards fill left to right, then down. Index 3 is column 1, row 1: x = 500 / 2 = 250 and y
        // = -(40 + 280 + 600) = -920. Its bottom edge is at -1200, and the padding of 40 below it
        // gives the 1240 that Build computes for two rows; change both formulas together.
        var column = index % 2;
        var row = index / 2;
        var x = (column == 0 ? -1f : 1f) * (CardWidth + Gap) / 2f;
        var y = -(ListPadding + CardHeight / 2f + row * (CardHeight + Gap));
        return new Vector2(x, y);
    }

    /// <summary>
    /// Hands the level caption back with the item, since ChapterItem has no field for it. The
    /// caption is null for a coming-soon card.
    /// </summary>
    private sealed record Card(ChapterItem Item, Text? Caption);

    private static Card BuildCard(RectTransform content, Vector2 position, Chapter chapter, string? number)
    {
        var type = chapter.Weapon;
        var (face, dark) = ScreenIcons.WeaponColors(type);
        var slot = ScreenKit.Rect("Slot", content, ScreenKit.TopCenter, position, new Vector2(CardWidth, CardHeight));

        // Made before the button and 36 larger each way, so it shows only as a rim around the
        // card. It starts transparent; ChapterItem fades it in when its weapon is the equipped
        // one.
        var selected = ScreenKit.Shape("Selected", slot, ScreenKit.Center, new Vector2(0f, -4f), new Vector2(CardWidth + 36f, CardHeight + 36f), ScreenPalette.Gold, ImageShape.RoundedRectangle, 64f);
        selected.Alpha = 0f;

        var name = type == WeaponType.None ? "ChapterComingSoon" : "Chapter" + type;
        var button = ScreenKit.RaisedButton(name, slot, ScreenKit.Center, Vector2.Zero, new Vector2(CardWidth, CardHeight), face, dark, radius: 48f, depth: 18f);
        var cardFace = ScreenKit.FaceOf(button);
        if (number is not null)
            ScreenKit.Label("Number", cardFace, ScreenKit.TopCenter, new Vector2(0f, -52f), new Vector2(400f, 60f), "CHAPTER " + number, 40f, ScreenPalette.White, outline: 3f).OutlineColor = dark;
        ScreenIcons.WeaponBadge(cardFace, new Vector2(0f, 20f), 270f, type);
        var title = ScreenKit.Label("Title", cardFace, ScreenKit.BottomCenter, new Vector2(0f, 70f), new Vector2(420f, 80f), chapter.Title.ToUpperInvariant(), 54f, ScreenPalette.White, outline: 4f);
        title.OutlineColor = dark;

        var item = button.SceneObject.AddComponent<ChapterItem>();
        item.type = type;
        item.button = button;
        item.selectedImage = selected;
        Text? caption = null;
        if (type == WeaponType.None)
        {
            // Shorter than the card by 18, the same figure as the button's depth, so the two
            // should change together. The shade covers the face's own title, which is why the
            // title is repeated on it below.
            var soon = ScreenKit.Shape("comingSoon", cardFace, ScreenKit.Center, Vector2.Zero, new Vector2(CardWidth, CardHeight - 18f), ScreenPalette.Ink.WithAlpha(0.55f), ImageShape.RoundedRectangle, 48f);
            var tuned = ScreenKit.Shape("TunedPill", soon.RectTransform, ScreenKit.TopCenter, new Vector2(0f, -60f), new Vector2(300f, 70f), ScreenPalette.Purple, ImageShape.RoundedRectangle, 35f);
            tuned.OutlineWidth = 4f;
            tuned.OutlineColor = ScreenPalette.PurpleDark;
            ScreenKit.Label("Caption", tuned.RectTransform, ScreenKit.Center, Vector2.Zero, new Vector2(280f, 56f), "STAY TUNED!", 38f, ScreenPalette.White, outline: 3f).OutlineColor = ScreenPalette.PurpleDark;
            ScreenKit.Label("Title", soon.RectTransform, ScreenKit.BottomCenter, new Vector2(0f, 61f), new Vector2(420f, 80f), chapter.Title.ToUpperInvariant(), 54f, ScreenPalette.Cream, outline: 4f).OutlineColor = ScreenPalette.Ink;
            soon.SceneObject.SetActive(false);
            item.comingSoon = soon.SceneObject;
        }
        else
        {
            var locked = ScreenKit.Shape("lockedLabel", cardFace, ScreenKit.Center, Vector2.Zero, new Vector2(CardWidth, CardHeight - 18f), ScreenPalette.Ink.WithAlpha(0.62f), ImageShape.RoundedRectangle, 48f);
            var lockRect = locked.RectTransform;
            ScreenIcons.Lock(lockRect, new Vector2(0f, 120f), 130f, ScreenPalette.Gold, ScreenPalette.Ink);
            var pill = ScreenKit.Shape("LevelPill", lockRect, ScreenKit.Center, new Vector2(0f, 10f), new Vector2(240f, 80f), ScreenPalette.Gold, ImageShape.RoundedRectangle, 40f);
            pill.OutlineWidth = 4f;
            pill.OutlineColor = ScreenPalette.GoldDark;
            // The " LVL" text is only a start: this label goes to the panel together with the
            // level number through GunUnlockData.
            caption = ScreenKit.Label("LevelText", pill.RectTransform, ScreenKit.Center, Vector2.Zero, new Vector2(220f, 66f), chapter.LevelToUnlock is null ? "LOCKED" : " LVL", 48f, ScreenPalette.Ink);
            var ad = ScreenKit.Shape("AdPill", lockRect, ScreenKit.Center, new Vector2(0f, -90f), new Vector2(280f, 72f), ScreenPalette.Green, ImageShape.RoundedRectangle, 36f);
            ad.OutlineWidth = 4f;
            ad.OutlineColor = ScreenPalette.GreenDark;
            ScreenKit.Label("AdText", ad.RectTransform, ScreenKit.Center, Vector2.Zero, new Vector2(260f, 58f), "▶ UNLOCK", 38f, ScreenPalette.White, outline: 3f).OutlineColor = ScreenPalette.GreenDark;
            // The title stays readable over the shade.
            ScreenKit.Label("Title", lockRect, ScreenKit.BottomCenter, new Vector2(0f, 61f), new Vector2(420f, 80f), chapter.Title.ToUpperInvariant(), 54f, ScreenPalette.Cream, outline: 4f).OutlineColor = ScreenPalette.Ink;
            // ChapterItem.UpdateDetails shows the shade while the weapon is locked and hides it
            // again after the unlock.
            locked.SceneObject.SetActive(false);
            item.lockedLabel = locked.SceneObject;
        }
        return new Card(item, caption);
    }
}

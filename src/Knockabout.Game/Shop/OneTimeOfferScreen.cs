/*
 * Assembles the one-time-offer panel in code and returns its root, switched on. Build makes the
 * tree from back to front under an inactive root, starts the card's pop-in and the rays' endless
 * turn, then adds UI_OTO and hands it the offers, picture, title and two buttons. Only after that
 * is the root activated. No button gets a handler here, and nothing is kept between calls, so a
 * second call makes a second panel.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Shop;

/// <summary>
/// Builds the <c>UI_OTO</c> panel: a dimmed screen with a cream card that pops in, a "ONE-TIME
/// OFFER" plate, the offered weapon turning on a burst of light, its name, the watch-ad button
/// <c>rAdSelectionButton</c> and the close button <c>closeButton</c>.
/// </summary>
internal static class OneTimeOfferScreen
{
    public static readonly Vector2 CardSize = new(880f, 1240f);

    public static SceneObject Build(Transform? parent, ChapterList table)
    {
        var root = SceneObject.CreateUI(nameof(UiPannels.UI_OTO), parent);
        // Held inactive so that UI_OTO, added near the end, is not enabled before its fields are
        // set.
        root.SetActive(false);
        var rect = root.RectTransform!;
        rect.Stretch();
        ScreenKit.Backdrop("Backdrop", rect, ScreenPalette.Overlay);
        var card = ScreenKit.Rect("Card", rect, ScreenKit.Center, new Vector2(0f, 30f), CardSize);
        ScreenKit.Card("CardFace", card, ScreenKit.Center, Vector2.Zero, CardSize, ScreenPalette.Cream, 60f);
        // Starts at 70% size; OutBack carries it a little past full size before it settles at 1
        // after 0.3 s.
        card.LocalScale = new Vector3(0.7f);
        card.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack).SetRealTime();

        // Shifted 40 left to clear the close button: with centred pivots the plate ends 310 right
        // of the card's centre and the button begins at 340.
        var header = ScreenKit.Rect("Header", card, ScreenKit.TopCenter, new Vector2(-40f, -110f), new Vector2(700f, 160f));
        ScreenKit.Plate(header, new Vector2(700f, 160f), ScreenPalette.Purple, ScreenPalette.PurpleDark, 44f);
        ScreenKit.Label("Title", header, ScreenKit.Center, new Vector2(0f, 4f), new Vector2(640f, 110f), "ONE-TIME OFFER!", 80f, ScreenPalette.White, outline: 6f).OutlineColor = ScreenPalette.PurpleDark;

        // Rays of light behind the weapon, turning slowly.
        var stage = ScreenKit.Rect("Stage", card, ScreenKit.Center, new Vector2(0f, 150f), new Vector2(560f));
        var rays = ScreenKit.Rect("Rays", stage, ScreenKit.Center, Vector2.Zero, new Vector2(560f));
        // Each bar crosses the centre and makes two opposite rays, so six bars at 0° to 150° give
        // twelve. The 30° step must stay equal to the turn below, or the loop jumps.
        for (var i = 0; i < 6; i++)
        {
            ScreenKit.Shape("Ray", rays, ScreenKit.Center, Vector2.Zero, new Vector2(90f, 560f), ScreenPalette.Gold.WithAlpha(0.22f), ImageShape.RoundedRectangle, 45f)
                .Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, i * 30f));
        }
        // Twelve-fold: a turn of 30° looks the same as none, so the loop has no seam.
        rays.LocalRotateTo(new Vector3(0f, 0f, 30f), 2f, RotateMode.Euler).SetEase(Ease.Linear).SetLoops(-1).SetRealTime();
        var glow = ScreenKit.Shape("Glow", stage, ScreenKit.Center, Vector2.Zero, new Vector2(400f), ScreenPalette.Gold.WithAlpha(0.35f), ImageShape.Circle);
        glow.OutlineWidth = 10f;
        glow.OutlineColor = ScreenPalette.White.WithAlpha(0.6f);
        var icon = ScreenKit.Shape("icon", stage, ScreenKit.Center, Vector2.Zero, new Vector2(WeaponPreviews.TextureSize), ScreenPalette.White, ImageShape.Rectangle);
        icon.PreserveAspect = true;

        var ribbon = ScreenKit.Shape("Ribbon", card, ScreenKit.TopRight, new Vector2(-140f, -280f), new Vector2(220f, 70f), ScreenPalette.Red, ImageShape.RoundedRectangle, 35f);
        ribbon.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, -12f));
        ScreenKit.Label("RibbonText", ribbon.RectTransform, ScreenKit.Center, Vector2.Zero, new Vector2(200f, 56f), "ONLY NOW", 38f, ScreenPalette.White, outline: 3f).OutlineColor = ScreenPalette.RedDark;

        // Empty because no offer is chosen here; like the picture, it is handed to the panel
        // below.
        var title = ScreenKit.Label("title", card, ScreenKit.Center, new Vector2(0f, -180f), new Vector2(780f, 120f), "", 92f, ScreenPalette.Ink);
        ScreenKit.Label("Body", card, ScreenKit.Center, new Vector2(0f, -275f), new Vector2(780f, 70f), "Watch a short video and it is yours!", 44f, ScreenPalette.InkSoft, bold: false);
        var watch = ScreenKit.CaptionButton("rAdSelectionButton", card, ScreenKit.Center, new Vector2(0f, -440f), new Vector2(620f, 180f), "▶ GET IT FREE", ScreenPalette.Green, ScreenPalette.GreenDark, 70f);
        var close = ScreenKit.RaisedButton("closeButton", card, ScreenKit.TopRight, new Vector2(-40f, -40f), new Vector2(120f, 126f), ScreenPalette.Red, ScreenPalette.RedDark, radius: 60f, depth: 10f, shape: ImageShape.Circle);
        ScreenIcons.Cross(ScreenKit.FaceOf(close), Vector2.Zero, 56f, ScreenPalette.White);

        var panel = root.AddComponent<UI_OTO>();
        // For keeps weapons that are already unlocked; removing them is left to OfferData.Prune.
        // Pictures are null when no WeaponPreviews instance exists at this moment.
        panel.offers = OfferData.For(table.OneTimeOffers);
        panel.icon = icon;
        panel.title = title;
        panel.rAdSelectionButton = watch;
        panel.closeButton = close;
        root.SetActive(true);
        return root;
    }
}

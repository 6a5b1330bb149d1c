/*
 * Assembles the sliding weapon button and wires it to a RandomWeapon behaviour, which does the
 * timing, choosing and rewarding. The behaviour sits on a full-screen root that is switched on at
 * the end, while the panel it moves is a child that starts off screen, switched off and not
 * clickable. Show later picks an offer, which switches the panel on, and slides it to the shown
 * position.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Shop;

/// <summary>
/// Builds the random-weapon button on the HUD: a card on the left edge, under the retry button,
/// parked off the screen at anchored x −155; it shows the offered weapon turning over a
/// "FREE TRY" ribbon and a "▶ GET IT" pill, and the whole card, <c>randomWeaponBtn</c>, is the button.
/// </summary>
internal static class RandomWeaponScreen
{
    public const string TemplateName = "RandomWeapon";
    /// <summary>
    /// The width ties in with RandomWeapon's positions: half of 270 is 135, so at x −155 the right
    /// edge sits 20 outside the screen, and at 155 the left edge sits 20 inside.
    /// </summary>
    public static readonly Vector2 Size = new(270f, 320f);
    public const float PositionY = -600f;

    public static SceneObject Build(Transform? parent, ChapterList table)
    {
        var root = SceneObject.CreateUI(TemplateName, parent);
        // Inactive until the fields are set: OnEnable attaches the click handler to _button and
        // would silently skip a null one.
        root.SetActive(false);
        var rect = root.RectTransform!;
        rect.Stretch();

        var panel = ScreenKit.Rect("_randomWeapon", rect, ScreenKit.TopLeft, RandomWeapon.HiddenPosition(PositionY), Size);
        var button = ScreenKit.RaisedButton("randomWeaponBtn", panel, ScreenKit.Center, Vector2.Zero, Size, ScreenPalette.Purple, ScreenPalette.PurpleDark, radius: 44f, depth: 14f);
        button.Interactable = false;
        var face = ScreenKit.FaceOf(button);
        face.SceneObject.GetComponent<Image>()!.OutlineWidth = 6f;
        face.SceneObject.GetComponent<Image>()!.OutlineColor = ScreenPalette.Gold;
        ScreenKit.Shape("Disc", face, ScreenKit.Center, new Vector2(0f, 14f), new Vector2(200f), ScreenPalette.Cream, ImageShape.Circle);
        var icon = ScreenKit.Shape("_icon", face, ScreenKit.Center, new Vector2(0f, 14f), new Vector2(230f), ScreenPalette.White, ImageShape.Rectangle);
        icon.PreserveAspect = true;
        var ribbon = ScreenKit.Shape("Ribbon", face, ScreenKit.TopCenter, new Vector2(0f, -8f), new Vector2(230f, 62f), ScreenPalette.Red, ImageShape.RoundedRectangle, 31f);
        ribbon.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, 4f));
        ScreenKit.Label("RibbonText", ribbon.RectTransform, ScreenKit.Center, Vector2.Zero, new Vector2(210f, 50f), "FREE WEAPON", 34f, ScreenPalette.White, outline: 3f).OutlineColor = ScreenPalette.RedDark;
        var pill = ScreenKit.Shape("GetPill", face, ScreenKit.BottomCenter, new Vector2(0f, 40f), new Vector2(210f, 62f), ScreenPalette.Green, ImageShape.RoundedRectangle, 31f);
        pill.OutlineWidth = 4f;
        pill.OutlineColor = ScreenPalette.GreenDark;
        ScreenKit.Label("GetText", pill.RectTransform, ScreenKit.Center, Vector2.Zero, new Vector2(190f, 50f), "▶ GET IT", 38f, ScreenPalette.White, outline: 3f).OutlineColor = ScreenPalette.GreenDark;
        // Only the child is switched off here, as the root must be active for Start to schedule
        // the first Show. SelectRandomOffer switches the panel on.
        panel.SceneObject.SetActive(false);

        var behaviour = root.AddComponent<RandomWeapon>();
        behaviour._randomWeapon = panel;
        behaviour._button = button;
        behaviour._icon = icon;
        behaviour._offers = OfferData.For(table.RandomWeaponOffers);
        root.SetActive(true);
        return root;
    }
}

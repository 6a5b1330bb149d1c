/*
 * Composes icons out of flat shapes and text glyphs, with sizes and offsets written as fractions
 * of the icon's side, so one set of numbers serves at 56 units or 230. An icon method makes its
 * container with Box, adds strokes through Part or Ring, which scale the fractions, and returns
 * the container's rect. Later strokes cover earlier ones, so the order of calls is part of each
 * drawing. Holes and cut-outs are not transparent: they are painted in a colour that must match
 * what lies behind. WeaponBadge builds on the same helpers, takes its colours from WeaponColors
 * and picks a drawing by weapon type. No state is kept between calls.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Screens;

/// <summary>
/// The screens' icons, drawn from rects, rounded rects and circles so they stay sharp at any
/// window size. Each icon is a rect of <c>size</c> × <c>size</c> at a point of its parent whose
/// children are the strokes; none of them takes the pointer.
/// </summary>
internal static class ScreenIcons
{
    /// <summary>
    /// The box is centred on its parent's centre plus the position, which is in the parent's units
    /// and not a fraction. Strokes are anchored to the box's own centre, so moving or scaling the
    /// returned rect carries the whole icon along.
    /// </summary>
    private static RectTransform Box(string name, Transform parent, Vector2 position, float size)
        => ScreenKit.Rect(name, parent, ScreenKit.Center, position, new Vector2(size));

    /// <summary>
    /// Centre, extent and radius are fractions of size, with the centre measured from the middle of
    /// the box and y pointing up. With a size of 100, an extent of (0.2, 0.96) gives a 20 by 96
    /// stroke. The angle is in degrees about z and is not scaled. Outline widths are not handled
    /// here, so a caller that sets one has to multiply it by size itself.
    /// </summary>
    private static Image Part(string name, Transform box, float size, Vector2 centre, Vector2 extent, Color color, ImageShape shape, float radius = 0f, float angle = 0f)
    {
        // The shape hangs from the box's centre, so a fraction of 0.5 reaches the edge of the box;
        // nothing here clips a stroke that goes further.
        var image = ScreenKit.Shape(name, box, ScreenKit.Center, centre * size, extent * size, color, shape, radius * size);
        if (angle != 0f)
            image.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, angle));
        return image;
    }

    /// <summary>A cog: a ring of eight teeth round a disc with a hole of <paramref name="hole"/> colour.</summary>
    public static RectTransform Gear(Transform parent, Vector2 position, float size, Color color, Color hole)
    {
        var box = Box("GearIcon", parent, position, size);
        // Each bar runs right through the centre and makes two opposite teeth, so four bars at 0,
        // 45, 90 and 135 degrees give eight. A bar reaches 0.48 from the centre and the disc only
        // 0.36, which leaves 0.12 of each tooth showing.
        for (var i = 0; i < 4; i++)
            Part("Tooth", box, size, Vector2.Zero, new Vector2(0.2f, 0.96f), color, ImageShape.RoundedRectangle, 0.05f, i * 45f);
        Part("Disc", box, size, Vector2.Zero, new Vector2(0.72f), color, ImageShape.Circle);
        // The hole is a painted disc, so its colour has to be that of the surface under the gear;
        // the HUD passes the blue of the settings button's face.
        Part("Hole", box, size, Vector2.Zero, new Vector2(0.3f), hole, ImageShape.Circle);
        return box;
    }

    /// <summary>A circular arrow: a ring open at the top right with an arrow head at the gap.</summary>
    public static RectTransform Retry(Transform parent, Vector2 position, float size, Color color, Color background)
    {
        var box = Box("RetryIcon", parent, position, size);
        // The fill is clear and only the outline is visible, which makes a ring. Its width is set
        // after Part returns and is scaled by hand.
        var ring = Part("Ring", box, size, Vector2.Zero, new Vector2(0.78f), Color.Clear, ImageShape.Circle);
        ring.OutlineWidth = 0.15f * size;
        ring.OutlineColor = color;
        // This square, from 0.06 to 0.42 on both axes, paints over the ring's top right quarter to
        // open it. It must come after the ring and before the head, because the head overlaps the
        // square and would be hidden by it.
        Part("Gap", box, size, new Vector2(0.24f, 0.24f), new Vector2(0.36f, 0.36f), background, ImageShape.Rectangle);
        // The head: a chevron at the ring's top end, pointing along its turn.
        Part("HeadA", box, size, new Vector2(0.12f, 0.39f), new Vector2(0.24f, 0.13f), color, ImageShape.RoundedRectangle, 0.06f, -40f);
        // The two bars lie 0.08 above and below y = 0.31 and tilt by opposite 40 degree angles.
        // Half a bar's length times sin 40° is about 0.077, so their ends meet near that line and
        // form the point.
        Part("HeadB", box, size, new Vector2(0.12f, 0.23f), new Vector2(0.24f, 0.13f), color, ImageShape.RoundedRectangle, 0.06f, 40f);
        return box;
    }

    /// <summary>A blaster: a barrel, a body, a grip and a glowing muzzle.</summary>
    public static RectTransform Weapon(Transform parent, Vector2 position, float size, Color color, Color accent)
    {
        var box = Box("WeaponIcon", parent, position, size);
        Part("Grip", box, size, new Vector2(-0.14f, -0.2f), new Vector2(0.2f, 0.42f), color, ImageShape.RoundedRectangle, 0.06f, -18f);
        // The body overlaps the top of the tilted grip and the left end of the barrel, so the
        // three strokes read as one silhouette in the shared colour.
        Part("Body", box, size, new Vector2(0.02f, 0.08f), new Vector2(0.7f, 0.3f), color, ImageShape.RoundedRectangle, 0.1f);
        Part("Barrel", box, size, new Vector2(0.36f, 0.1f), new Vector2(0.3f, 0.16f), color, ImageShape.RoundedRectangle, 0.05f);
        // The muzzle's right edge is at 0.46 + 0.06 = 0.52, slightly outside the box's 0.5, so
        // leave a little room on that side when placing the icon. The accent strokes come last
        // because they lie on top of the main colour.
        Part("Muzzle", box, size, new Vector2(0.46f, 0.1f), new Vector2(0.12f, 0.12f), accent, ImageShape.Circle);
        Part("Stripe", box, size, new Vector2(-0.04f, 0.1f), new Vector2(0.36f, 0.07f), accent, ImageShape.RoundedRectangle, 0.03f);
        return box;
    }

    /// <summary>A map of chapters: four tiles, the last one starred.</summary>
    public static RectTransform Chapters(Transform parent, Vector2 position, float size, Color color, Color star)
    {
        var box = Box("ChaptersIcon", parent, position, size);
        // Tiles 0.38 wide with centres at ±0.22 leave a gap of 0.44 - 0.38 = 0.06 between them,
        // and the outer edges stop at 0.41. Change the width and the offset together to keep the
        // gap.
        Part("Tile1", box, size, new Vector2(-0.22f, 0.22f), new Vector2(0.38f), color, ImageShape.RoundedRectangle, 0.09f);
        Part("Tile2", box, size, new Vector2(0.22f, 0.22f), new Vector2(0.38f), color, ImageShape.RoundedRectangle, 0.09f);
        Part("Tile3", box, size, new Vector2(-0.22f, -0.22f), new Vector2(0.38f), color, ImageShape.RoundedRectangle, 0.09f);
        Part("Tile4", box, size, new Vector2(0.22f, -0.22f), new Vector2(0.38f), star, ImageShape.RoundedRectangle, 0.09f);
        // Label is called directly and not through Part, so position, box and font size are
        // multiplied by size here. The glyph takes the colour of the plain tiles to stand out on
        // the fourth one.
        var mark = ScreenKit.Label("Star", box, ScreenKit.Center, new Vector2(0.22f, -0.22f) * size, new Vector2(0.38f) * size, "★", 0.3f * size, color);
        // Fitting is turned off so that the glyph keeps the font size worked out from the icon's
        // size.
        mark.BestFit = false;
        return box;
    }

    /// <summary>A gold coin with a rim and a dollar sign.</summary>
    public static RectTransform Coin(Transform parent, Vector2 position, float size)
    {
        var box = Box("CoinIcon", parent, position, size);
        // The edge sits lower than the face: its bottom is at -0.51 and the face's at -0.42. The
        // darker crescent of 0.09 left below gives the coin its thickness, while at the top the
        // face covers the edge.
        Part("Edge", box, size, new Vector2(0f, -0.05f), new Vector2(0.96f, 0.92f), ScreenPalette.GoldDark, ImageShape.Circle);
        var face = Part("Face", box, size, new Vector2(0f, 0.02f), new Vector2(0.92f, 0.88f), ScreenPalette.Gold, ImageShape.Circle);
        face.OutlineWidth = 0.06f * size;
        face.OutlineColor = Color.FromHex("#FFE27A");
        var sign = ScreenKit.Label("Sign", box, ScreenKit.Center, new Vector2(0f, 0.02f) * size, new Vector2(0.8f) * size, "$", 0.56f * size, ScreenPalette.GoldDark);
        sign.BestFit = false;
        return box;
    }

    /// <summary>A padlock: a shackle ring over a rounded body with a key hole.</summary>
    public static RectTransform Lock(Transform parent, Vector2 position, float size, Color color, Color hole)
    {
        var box = Box("LockIcon", parent, position, size);
        // The shackle is a whole ring reaching down to -0.12, and the body's top is at 0.11.
        // Drawing the body afterwards hides the lower part and leaves an arch.
        var shackle = Part("Shackle", box, size, new Vector2(0f, 0.18f), new Vector2(0.56f, 0.6f), Color.Clear, ImageShape.Circle);
        shackle.OutlineWidth = 0.11f * size;
        shackle.OutlineColor = color;
        Part("Body", box, size, new Vector2(0f, -0.18f), new Vector2(0.8f, 0.58f), color, ImageShape.RoundedRectangle, 0.12f);
        Part("KeyHole", box, size, new Vector2(0f, -0.13f), new Vector2(0.14f, 0.14f), hole, ImageShape.Circle);
        // The slot's top at -0.14 lies inside the round hole, which ends at -0.20, so the two join
        // into one keyhole.
        Part("KeySlot", box, size, new Vector2(0f, -0.23f), new Vector2(0.07f, 0.18f), hole, ImageShape.RoundedRectangle, 0.03f);
        return box;
    }

    /// <summary>A pointing hand: a palm, a raised index finger and a cuff.</summary>
    public static RectTransform Hand(Transform parent, Vector2 position, float size)
    {
        var skin = Color.FromHex("#FFD7B0");
        var outline = ScreenPalette.Ink;
        var box = Box("HandIcon", parent, position, size);
        // Both dark shapes are drawn before both skin shapes. Each is 0.08 larger than its skin
        // shape in width and height, which leaves a border of 0.04 all round. Drawing finger and
        // palm one after the other, each with its own outline, would put a dark line where they
        // join.
        Part("FingerOutline", box, size, new Vector2(-0.08f, 0.2f), new Vector2(0.24f, 0.6f), outline, ImageShape.RoundedRectangle, 0.12f);
        Part("PalmOutline", box, size, new Vector2(0.04f, -0.16f), new Vector2(0.6f, 0.5f), outline, ImageShape.RoundedRectangle, 0.2f);
        Part("Finger", box, size, new Vector2(-0.08f, 0.2f), new Vector2(0.16f, 0.52f), skin, ImageShape.RoundedRectangle, 0.08f);
        Part("Palm", box, size, new Vector2(0.04f, -0.16f), new Vector2(0.52f, 0.42f), skin, ImageShape.RoundedRectangle, 0.16f);
        // Drawn last to cover the lower edge of the palm, which ends at -0.37 while the cuff
        // starts at -0.35.
        Part("Cuff", box, size, new Vector2(0.06f, -0.42f), new Vector2(0.5f, 0.14f), ScreenPalette.Blue, ImageShape.RoundedRectangle, 0.05f);
        return box;
    }

    /// <summary>A sleeping moon with a star, for the idle prompt.</summary>
    public static RectTransform Moon(Transform parent, Vector2 position, float size, Color color, Color background)
    {
        var box = Box("MoonIcon", parent, position, size);
        Part("Moon", box, size, Vector2.Zero, new Vector2(0.8f), color, ImageShape.Circle);
        // The crescent is what this background-coloured disc leaves of the moon. The disc extends
        // beyond the moon at the top right, so the colour must match the surface there too, not
        // just inside the moon.
        Part("Bite", box, size, new Vector2(0.22f, 0.16f), new Vector2(0.66f), background, ImageShape.Circle);
        // The star comes after the bite because it sits over it and would otherwise be painted
        // out.
        var star = ScreenKit.Label("Star", box, ScreenKit.Center, new Vector2(0.3f, 0.3f) * size, new Vector2(0.3f) * size, "★", 0.26f * size, color);
        star.BestFit = false;
        return box;
    }

    /// <summary>The colours of a weapon's chapter: the card's face and its darker base.</summary>
    public static (Color Face, Color Base) WeaponColors(WeaponType type) => type switch
    {
        WeaponType.CandyRope => (Color.FromHex("#FF6FB1"), Color.FromHex("#C2377A")),
        WeaponType.SpiderRope => (Color.FromHex("#7A6CFF"), Color.FromHex("#4A3DC0")),
        WeaponType.Punch => (Color.FromHex("#FF5A4E"), Color.FromHex("#B8283A")),
        WeaponType.Whip => (Color.FromHex("#C9853E"), Color.FromHex("#8A5420")),
        WeaponType.ElectricGun => (Color.FromHex("#2FB7FF"), Color.FromHex("#1677C4")),
        WeaponType.SlimeGun => (Color.FromHex("#4FD66B"), Color.FromHex("#23963F")),
        WeaponType.FreezingHand => (Color.FromHex("#5ED8F0"), Color.FromHex("#2B98B8")),
        WeaponType.Plunger => (Color.FromHex("#FF9A3C"), Color.FromHex("#C4620E")),
        _ => (ScreenPalette.Grey, ScreenPalette.GreyDark),
    };

    /// <summary>A weapon's badge: a light disc with the weapon drawn on it in the chapter's colours.</summary>
    public static RectTransform WeaponBadge(Transform parent, Vector2 position, float size, WeaponType type)
    {
        // A type that WeaponColors does not list gets the grey pair, and the switch below then
        // draws a question mark. A new weapon therefore needs an entry in both places.
        var (face, dark) = WeaponColors(type);
        var disc = ScreenPalette.Cream;
        var box = Box("WeaponBadge", parent, position, size);
        // The disc fills the whole box, so the drawings below have a radius of 0.5 to work in. Its
        // cream colour is kept in a variable because the plunger reuses it as a cut-out.
        var ring = Part("Disc", box, size, Vector2.Zero, new Vector2(1f), disc, ImageShape.Circle);
        ring.OutlineWidth = 0.05f * size;
        ring.OutlineColor = dark;
        switch (type)
        {
            case WeaponType.CandyRope:
                // A lollipop: swirl rings on a stick.
                Part("Stick", box, size, new Vector2(0f, -0.28f), new Vector2(0.08f, 0.4f), ScreenPalette.White, ImageShape.RoundedRectangle, 0.03f);
                // The candy's lower edge at -0.20 covers the top of the stick at -0.08, so no gap
                // shows between them.
                Part("Candy", box, size, new Vector2(0f, 0.08f), new Vector2(0.56f), face, ImageShape.Circle);
                Ring(box, size, new Vector2(0f, 0.08f), 0.4f, 0.05f, ScreenPalette.White);
                Ring(box, size, new Vector2(0f, 0.08f), 0.22f, 0.05f, ScreenPalette.White);
                break;
            case WeaponType.SpiderRope:
                // As with the gear's teeth, each thread crosses the centre, so four of them make
                // eight spokes. They reach 0.36, just beyond the outer web ring's radius of 0.33.
                for (var i = 0; i < 4; i++)
                    Part("Thread", box, size, Vector2.Zero, new Vector2(0.03f, 0.72f), dark, ImageShape.Rectangle, 0f, i * 45f);
                Ring(box, size, Vector2.Zero, 0.66f, 0.03f, dark);
                Ring(box, size, Vector2.Zero, 0.42f, 0.03f, dark);
                Ring(box, size, Vector2.Zero, 0.2f, 0.03f, dark);
                Part("Spider", box, size, new Vector2(0.12f, -0.12f), new Vector2(0.14f), ScreenPalette.Ink, ImageShape.Circle);
                break;
            case WeaponType.Punch:
                // A boxing glove.
                Part("Cuff", box, size, new Vector2(0f, -0.27f), new Vector2(0.42f, 0.16f), ScreenPalette.White, ImageShape.RoundedRectangle, 0.05f);
                Part("Glove", box, size, new Vector2(0.02f, 0.06f), new Vector2(0.52f, 0.5f), face, ImageShape.RoundedRectangle, 0.2f);
                // The thumb follows the glove because it overlaps the glove's left side and has to
                // show in the darker colour.
                Part("Thumb", box, size, new Vector2(-0.22f, -0.02f), new Vector2(0.2f, 0.26f), dark, ImageShape.RoundedRectangle, 0.1f, -20f);
                Part("Shine", box, size, new Vector2(0.1f, 0.2f), new Vector2(0.14f, 0.08f), ScreenPalette.White.WithAlpha(0.6f), ImageShape.RoundedRectangle, 0.04f);
                break;
            case WeaponType.Whip:
                // A coiled lash with its handle.
                Ring(box, size, new Vector2(0.06f, 0.08f), 0.5f, 0.06f, face);
                Ring(box, size, new Vector2(0.06f, 0.08f), 0.28f, 0.05f, face);
                Part("Handle", box, size, new Vector2(-0.2f, -0.24f), new Vector2(0.12f, 0.34f), dark, ImageShape.RoundedRectangle, 0.05f, 40f);
                break;
            case WeaponType.ElectricGun:
                // A lightning bolt.
                Part("BoltTop", box, size, new Vector2(0.04f, 0.16f), new Vector2(0.16f, 0.42f), ScreenPalette.Gold, ImageShape.Rectangle, 0f, -25f);
                Part("BoltMid", box, size, new Vector2(0f, 0f), new Vector2(0.36f, 0.1f), ScreenPalette.Gold, ImageShape.Rectangle, 0f, 0f);
                Part("BoltLow", box, size, new Vector2(-0.04f, -0.16f), new Vector2(0.16f, 0.42f), ScreenPalette.Gold, ImageShape.Rectangle, 0f, -25f);
                Ring(box, size, Vector2.Zero, 0.78f, 0.04f, face);
                break;
            case WeaponType.SlimeGun:
                Part("Slime", box, size, new Vector2(0.04f, 0.2f), new Vector2(0.4f, 0.3f), face, ImageShape.Circle);
                Part("Drip1", box, size, new Vector2(-0.08f, 0.02f), new Vector2(0.1f, 0.16f), face, ImageShape.RoundedRectangle, 0.05f);
                Part("Drip2", box, size, new Vector2(0.14f, 0.04f), new Vector2(0.08f, 0.12f), face, ImageShape.RoundedRectangle, 0.04f);
                // Weapon takes a position in units, so the offset is scaled here. For a badge of
                // 200 the blaster is 112 across and sits 36 below the centre.
                Weapon(box, new Vector2(0f, -0.18f * size), 0.56f * size, dark, face);
                break;
            case WeaponType.FreezingHand:
                // A snowflake.
                for (var i = 0; i < 3; i++)
                    Part("Arm", box, size, Vector2.Zero, new Vector2(0.08f, 0.7f), face, ImageShape.RoundedRectangle, 0.04f, i * 60f);
                // The core's own outline is set to zero, and the Ring that follows, of the same
                // 0.2 diameter, draws its edge with a width that scales with the badge.
                Part("Core", box, size, Vector2.Zero, new Vector2(0.2f), ScreenPalette.White, ImageShape.Circle).OutlineWidth = 0f;
                Ring(box, size, Vector2.Zero, 0.2f, 0.04f, dark);
                break;
            case WeaponType.Plunger:
                Part("Stick", box, size, new Vector2(0f, 0.14f), new Vector2(0.1f, 0.5f), Color.FromHex("#B07A45"), ImageShape.RoundedRectangle, 0.04f);
                Part("Cup", box, size, new Vector2(0f, -0.2f), new Vector2(0.5f, 0.4f), face, ImageShape.Circle);
                // The cup is a full circle from 0 down to -0.40. This strip in the disc's colour
                // hides everything below -0.25 and leaves a dome, and the rim then covers the
                // straight cut.
                Part("CupCut", box, size, new Vector2(0f, -0.33f), new Vector2(0.6f, 0.16f), disc, ImageShape.Rectangle);
                Part("Rim", box, size, new Vector2(0f, -0.24f), new Vector2(0.56f, 0.07f), dark, ImageShape.RoundedRectangle, 0.03f);
                break;
            default:
                var mark = ScreenKit.Label("Mark", box, ScreenKit.Center, Vector2.Zero, new Vector2(0.8f) * size, "?", 0.62f * size, dark);
                mark.BestFit = false;
                break;
        }
        return box;
    }

    /// <summary>A cross of two bars, for close buttons.</summary>
    public static RectTransform Cross(Transform parent, Vector2 position, float size, Color color)
    {
        var box = Box("CrossIcon", parent, position, size);
        // The corner radius of 0.1 is half the bar's thickness, which rounds the ends fully.
        Part("BarA", box, size, Vector2.Zero, new Vector2(0.9f, 0.2f), color, ImageShape.RoundedRectangle, 0.1f, 45f);
        Part("BarB", box, size, Vector2.Zero, new Vector2(0.9f, 0.2f), color, ImageShape.RoundedRectangle, 0.1f, -45f);
        return box;
    }

    /// <summary>
    /// The clear fill lets strokes drawn earlier show through the middle, so rings can be nested or
    /// laid over other shapes. Diameter and width are both fractions of size.
    /// </summary>
    private static void Ring(RectTransform box, float size, Vector2 centre, float diameter, float width, Color color)
    {
        var ring = Part("Ring", box, size, centre, new Vector2(diameter), Color.Clear, ImageShape.Circle);
        ring.OutlineWidth = width * size;
        ring.OutlineColor = color;
    }
}

using System.Numerics;
using Knockabout.Engine;

namespace Knockabout.Game;

/// <summary>
/// The screens' icons, drawn from rects, rounded rects and circles so they stay sharp at any
/// window size. Each icon is a rect of <c>size</c> × <c>size</c> at a point of its parent whose
/// children are the strokes; none of them takes the pointer.
/// </summary>
internal static class ScreenIcons
{
    private static RectTransform Box(string name, Transform parent, Vector2 position, float size)
        => ScreenKit.Rect(name, parent, ScreenKit.Center, position, new Vector2(size));

    private static Image Part(string name, Transform box, float size, Vector2 centre, Vector2 extent, Color color, ImageShape shape, float radius = 0f, float angle = 0f)
    {
        var image = ScreenKit.Shape(name, box, ScreenKit.Center, centre * size, extent * size, color, shape, radius * size);
        if (angle != 0f)
            image.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, angle));
        return image;
    }

    /// <summary>A cog: a ring of eight teeth round a disc with a hole of <paramref name="hole"/> colour.</summary>
    public static RectTransform Gear(Transform parent, Vector2 position, float size, Color color, Color hole)
    {
        var box = Box("GearIcon", parent, position, size);
        for (var i = 0; i < 4; i++)
            Part("Tooth", box, size, Vector2.Zero, new Vector2(0.2f, 0.96f), color, ImageShape.RoundedRectangle, 0.05f, i * 45f);
        Part("Disc", box, size, Vector2.Zero, new Vector2(0.72f), color, ImageShape.Circle);
        Part("Hole", box, size, Vector2.Zero, new Vector2(0.3f), hole, ImageShape.Circle);
        return box;
    }

    /// <summary>A circular arrow: a ring open at the top right with an arrow head at the gap.</summary>
    public static RectTransform Retry(Transform parent, Vector2 position, float size, Color color, Color background)
    {
        var box = Box("RetryIcon", parent, position, size);
        var ring = Part("Ring", box, size, Vector2.Zero, new Vector2(0.78f), Color.Clear, ImageShape.Circle);
        ring.OutlineWidth = 0.15f * size;
        ring.OutlineColor = color;
        Part("Gap", box, size, new Vector2(0.24f, 0.24f), new Vector2(0.36f, 0.36f), background, ImageShape.Rectangle);
        // The head: two bars meeting at the ring's end, pointing along its turn.
        Part("HeadA", box, size, new Vector2(0.33f, 0.23f), new Vector2(0.34f, 0.14f), color, ImageShape.RoundedRectangle, 0.06f, -20f);
        Part("HeadB", box, size, new Vector2(0.27f, 0.34f), new Vector2(0.14f, 0.34f), color, ImageShape.RoundedRectangle, 0.06f, -20f);
        return box;
    }

    /// <summary>A blaster: a barrel, a body, a grip and a glowing muzzle.</summary>
    public static RectTransform Weapon(Transform parent, Vector2 position, float size, Color color, Color accent)
    {
        var box = Box("WeaponIcon", parent, position, size);
        Part("Grip", box, size, new Vector2(-0.14f, -0.2f), new Vector2(0.2f, 0.42f), color, ImageShape.RoundedRectangle, 0.06f, -18f);
        Part("Body", box, size, new Vector2(0.02f, 0.08f), new Vector2(0.7f, 0.3f), color, ImageShape.RoundedRectangle, 0.1f);
        Part("Barrel", box, size, new Vector2(0.36f, 0.1f), new Vector2(0.3f, 0.16f), color, ImageShape.RoundedRectangle, 0.05f);
        Part("Muzzle", box, size, new Vector2(0.46f, 0.1f), new Vector2(0.12f, 0.12f), accent, ImageShape.Circle);
        Part("Stripe", box, size, new Vector2(-0.04f, 0.1f), new Vector2(0.36f, 0.07f), accent, ImageShape.RoundedRectangle, 0.03f);
        return box;
    }

    /// <summary>A map of chapters: four tiles, the last one starred.</summary>
    public static RectTransform Chapters(Transform parent, Vector2 position, float size, Color color, Color star)
    {
        var box = Box("ChaptersIcon", parent, position, size);
        Part("Tile1", box, size, new Vector2(-0.22f, 0.22f), new Vector2(0.38f), color, ImageShape.RoundedRectangle, 0.09f);
        Part("Tile2", box, size, new Vector2(0.22f, 0.22f), new Vector2(0.38f), color, ImageShape.RoundedRectangle, 0.09f);
        Part("Tile3", box, size, new Vector2(-0.22f, -0.22f), new Vector2(0.38f), color, ImageShape.RoundedRectangle, 0.09f);
        Part("Tile4", box, size, new Vector2(0.22f, -0.22f), new Vector2(0.38f), star, ImageShape.RoundedRectangle, 0.09f);
        var mark = ScreenKit.Label("Star", box, ScreenKit.Center, new Vector2(0.22f, -0.22f) * size, new Vector2(0.38f) * size, "★", 0.3f * size, color);
        mark.BestFit = false;
        return box;
    }

    /// <summary>A gold coin with a rim and a dollar sign.</summary>
    public static RectTransform Coin(Transform parent, Vector2 position, float size)
    {
        var box = Box("CoinIcon", parent, position, size);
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
        var shackle = Part("Shackle", box, size, new Vector2(0f, 0.18f), new Vector2(0.56f, 0.6f), Color.Clear, ImageShape.Circle);
        shackle.OutlineWidth = 0.11f * size;
        shackle.OutlineColor = color;
        Part("Body", box, size, new Vector2(0f, -0.18f), new Vector2(0.8f, 0.58f), color, ImageShape.RoundedRectangle, 0.12f);
        Part("KeyHole", box, size, new Vector2(0f, -0.13f), new Vector2(0.14f, 0.14f), hole, ImageShape.Circle);
        Part("KeySlot", box, size, new Vector2(0f, -0.23f), new Vector2(0.07f, 0.18f), hole, ImageShape.RoundedRectangle, 0.03f);
        return box;
    }

    /// <summary>A pointing hand: a palm, a raised index finger and a cuff.</summary>
    public static RectTransform Hand(Transform parent, Vector2 position, float size)
    {
        var skin = Color.FromHex("#FFD7B0");
        var outline = ScreenPalette.Ink;
        var box = Box("HandIcon", parent, position, size);
        Part("FingerOutline", box, size, new Vector2(-0.08f, 0.2f), new Vector2(0.24f, 0.6f), outline, ImageShape.RoundedRectangle, 0.12f);
        Part("PalmOutline", box, size, new Vector2(0.04f, -0.16f), new Vector2(0.6f, 0.5f), outline, ImageShape.RoundedRectangle, 0.2f);
        Part("Finger", box, size, new Vector2(-0.08f, 0.2f), new Vector2(0.16f, 0.52f), skin, ImageShape.RoundedRectangle, 0.08f);
        Part("Palm", box, size, new Vector2(0.04f, -0.16f), new Vector2(0.52f, 0.42f), skin, ImageShape.RoundedRectangle, 0.16f);
        Part("Cuff", box, size, new Vector2(0.06f, -0.42f), new Vector2(0.5f, 0.14f), ScreenPalette.Blue, ImageShape.RoundedRectangle, 0.05f);
        return box;
    }

    /// <summary>A sleeping moon with a star, for the idle prompt.</summary>
    public static RectTransform Moon(Transform parent, Vector2 position, float size, Color color, Color background)
    {
        var box = Box("MoonIcon", parent, position, size);
        Part("Moon", box, size, Vector2.Zero, new Vector2(0.8f), color, ImageShape.Circle);
        Part("Bite", box, size, new Vector2(0.22f, 0.16f), new Vector2(0.66f), background, ImageShape.Circle);
        var star = ScreenKit.Label("Star", box, ScreenKit.Center, new Vector2(0.3f, 0.3f) * size, new Vector2(0.3f) * size, "★", 0.26f * size, color);
        star.BestFit = false;
        return box;
    }
}

using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Screens;

/// <summary>
/// Builds the pieces the screens are made of, in canvas units (1080 × 1920, anchored positions y
/// up): plain rects, shapes, captions with an outline that reads over the level, and chunky
/// buttons with a darker base under a raised face.
/// </summary>
internal static class ScreenKit
{
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopCenter = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomCenter = new(0.5f, 0f);

    /// <summary>A rect without graphics, anchored at one point of its parent.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = SceneObject.CreateUI(name, parent).RectTransform!;
        rt.SetAnchors(anchor);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A rect that covers its whole parent.</summary>
    public static RectTransform Fill(string name, Transform parent)
    {
        var rt = SceneObject.CreateUI(name, parent).RectTransform!;
        rt.Stretch();
        return rt;
    }

    /// <summary>A shape on a new rect. Shapes let the pointer through unless <paramref name="blocks"/>.</summary>
    public static Image Shape(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, ImageShape shape = ImageShape.RoundedRectangle, float radius = 24f, bool blocks = false)
    {
        var rt = Rect(name, parent, anchor, position, size);
        return AddImage(rt, color, shape, radius, blocks);
    }

    public static Image AddImage(RectTransform rt, Color color, ImageShape shape = ImageShape.Rectangle, float radius = 24f, bool blocks = true)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = radius;
        image.RaycastTarget = blocks;
        return image;
    }

    /// <summary>A full-parent image that takes every tap, so nothing behind a panel can be touched.</summary>
    public static Image Backdrop(string name, Transform parent, Color color)
    {
        var rt = Fill(name, parent);
        return AddImage(rt, color, ImageShape.Rectangle, 0f, blocks: true);
    }

    /// <summary>A caption; bold white with a dark outline by default, so it reads over any scene.</summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value, float fontSize, Color? color = null, bool bold = true, float outline = 0f, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color ?? ScreenPalette.White;
        text.Bold = bold;
        text.Alignment = alignment;
        text.Wrap = false;
        text.BestFit = true;
        text.MinFontSize = fontSize * 0.5f;
        text.OutlineWidth = outline;
        text.OutlineColor = ScreenPalette.Ink.WithAlpha(0.9f);
        return text;
    }

    /// <summary>
    /// A raised button: the object named <paramref name="name"/> holds the darker base (which takes
    /// the tap) and the button; a child "Face" is the lighter top, lifted by <paramref name="depth"/>.
    /// Put icons and captions under <see cref="FaceOf"/>.
    /// </summary>
    public static Button RaisedButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color face, Color baseColor, float radius = 36f, float depth = 12f, ImageShape shape = ImageShape.RoundedRectangle)
    {
        var rt = Rect(name, parent, anchor, position, size);
        AddImage(rt, baseColor, shape, radius, blocks: true);
        var faceRect = SceneObject.CreateUI("Face", rt).RectTransform!;
        faceRect.Stretch(bottom: depth);
        var faceImage = AddImage(faceRect, face, shape, radius, blocks: true);
        // A thin highlight band along the top of the face.
        var inset = MathF.Max(radius * 0.7f, size.X * 0.12f);
        var band = MathF.Min((size.Y - depth) * 0.16f, 30f);
        var shine = SceneObject.CreateUI("Shine", faceRect).RectTransform!;
        shine.AnchorMin = new Vector2(0f, 1f);
        shine.AnchorMax = new Vector2(1f, 1f);
        shine.Pivot = new Vector2(0.5f, 1f);
        shine.SizeDelta = new Vector2(-2f * inset, band);
        shine.AnchoredPosition = new Vector2(0f, -MathF.Max(8f, band * 0.45f));
        AddImage(shine, ScreenPalette.White.WithAlpha(0.28f), ImageShape.RoundedRectangle, band * 0.5f, blocks: false);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        return button;
    }

    /// <summary>The face of a button made by <see cref="RaisedButton"/> (the button itself for any other).</summary>
    public static RectTransform FaceOf(Button button)
    {
        foreach (var child in button.Transform.Children)
        {
            if (child.SceneObject.Name == "Face" && child is RectTransform face)
                return face;
        }
        return button.SceneObject.RectTransform!;
    }

    /// <summary>A raised button with a caption on its face.</summary>
    public static Button CaptionButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color face, Color baseColor, float fontSize = 64f)
    {
        var button = RaisedButton(name, parent, anchor, position, size, face, baseColor);
        var label = Label("Caption", FaceOf(button), Center, Vector2.Zero, size - new Vector2(40f, 30f), caption, fontSize, outline: 3f);
        label.OutlineColor = baseColor;
        return button;
    }

    /// <summary>A rounded card with a soft drop shadow under it; returns the card.</summary>
    public static Image Card(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 48f)
    {
        Shape(name + "Shadow", parent, anchor, position + new Vector2(0f, -16f), size, ScreenPalette.Shadow, ImageShape.RoundedRectangle, radius);
        return Shape(name, parent, anchor, position, size, color, ImageShape.RoundedRectangle, radius, blocks: true);
    }

    /// <summary>A headline plate filling <paramref name="parent"/>: a rounded slab with a darker rim, a drop shadow and a shine along its top.</summary>
    public static Image Plate(RectTransform parent, Vector2 size, Color color, Color rim, float radius)
    {
        var plate = Shape("Plate", parent, Center, Vector2.Zero, size, color, ImageShape.RoundedRectangle, radius);
        plate.OutlineWidth = 10f;
        plate.OutlineColor = rim;
        plate.ShadowColor = ScreenPalette.Shadow;
        plate.ShadowOffset = new Vector2(0f, -15f);
        Shape("Shine", parent, TopCenter, new Vector2(0f, -40f), new Vector2(size.X - 100f, 40f), ScreenPalette.White.WithAlpha(0.28f), ImageShape.RoundedRectangle, 20f);
        return plate;
    }

    private static readonly Dictionary<(Color, Color), Texture2D> s_gradients = new();

    /// <summary>
    /// A top-to-bottom gradient texture, for full-screen backgrounds. Made once per pair of colours
    /// and shared, so a panel opened again and again does not leave a texture behind each time.
    /// </summary>
    public static Texture2D VerticalGradient(Color top, Color bottom, string name)
    {
        lock (s_gradients)
        {
            if (!s_gradients.TryGetValue((top, bottom), out var texture))
                s_gradients[(top, bottom)] = texture = Texture2D.Generate(2, 128, (_, y) => Color.Lerp(top, bottom, y / 127f), name);
            return texture;
        }
    }
}

/*
 * Draws UI images through Raylib: shadow first, then the picture or shape, then the outline.
 * DrawImage settles colour, texture and rect, and DrawFilled sends shadow and body alike to a
 * whole, linear or radial drawing, so both are cut the same way. Coordinates are layout units with
 * y growing downwards, under a matrix the caller has already pushed. Linear fills of rounded
 * shapes also use the class's scissor, scale and offset, and put the scissor back when done.
 */
using System.Numerics;
using Knockabout.Engine.UI;
using Raylib_cs;
using EColor = Knockabout.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Knockabout.Desktop.UI;

public sealed partial class UIRenderer
{
    private const int CornerSegments = 12;
    /// <summary>
    /// Segments for a full turn; a radial fill of a circle takes its share of them.
    /// </summary>
    private const int CircleSegments = 72;

    /// <summary>Draws an image in its layout space (the item's matrix is on the stack); <paramref name="toTarget"/> maps that space to target pixels.</summary>
    private void DrawImage(Engine.UI.Image image, Rect rect, EColor tint, Matrix3x2 toTarget, Rect? clip)
    {
        // The drawing methods divide by width and height, so empty rects must stop here.
        if (rect.Width <= 0f || rect.Height <= 0f)
            return;
        var color = image.Color * tint;
        if (image.RenderTexture is { } target)
        {
            DrawRenderTexture(image, target, rect, color);
            return;
        }
        RTexture? texture = image.Texture is { } t ? _textures.Get(t) : null;
        var drawRect = texture is { } tex && image.PreserveAspect ? Fit(rect, tex.Width, tex.Height) : rect;
        var filled = image.Type == ImageType.Filled;
        // An empty fill draws nothing at all, neither shadow nor outline.
        if (filled && image.FillAmount <= 0f)
            return;
        if (image.ShadowColor.A > 0f && color.A > 0f)
        {
            // Fading the image or its group fades its shadow with it.
            var shadow = image.ShadowColor.WithAlpha(image.ShadowColor.A * color.A);
            // The image's shadow offset has y up, layout space has y down: (4, -6) falls 4 to the
            // right and 6 below.
            var offset = new Vector2(image.ShadowOffset.X, -image.ShadowOffset.Y);
            Rlgl.PushMatrix();
            Rlgl.Translatef(offset.X, offset.Y, 0f);
            // The offset goes into toTarget as well as onto the matrix stack, because the scissor
            // of a linear fill is computed from toTarget and would otherwise miss the moved
            // shadow.
            DrawFilled(image, drawRect, texture, ToRaylib(shadow), Matrix3x2.CreateTranslation(offset) * toTarget, clip, filled);
            Rlgl.PopMatrix();
        }
        if (color.A > 0f)
            DrawFilled(image, drawRect, texture, ToRaylib(color), toTarget, clip, filled);
        // Takes the tint but not the image's own colour, so a fully transparent image can still
        // show an outline. A partial fill gets none, as the line would also surround the unfilled
        // part.
        if (image.OutlineWidth > 0f && image.OutlineColor.A * tint.A > 0f && (!filled || image.FillAmount >= 1f))
            DrawOutline(image, drawRect, ToRaylib(image.OutlineColor * tint));
    }

    /// <summary>A camera's picture, whole, tinted; nothing until a camera has drawn it.</summary>
    private void DrawRenderTexture(Engine.UI.Image image, Engine.Rendering.RenderTexture target, Rect rect, EColor color)
    {
        // Picture may have nothing to give, and RenderTargets itself may be null; both cases draw
        // nothing.
        if (color.A <= 0f || RenderTargets?.Picture(target) is not { } tex)
            return;
        var drawRect = image.PreserveAspect ? Fit(rect, tex.Width, tex.Height) : rect;
        // A render target's rows run bottom up.
        var source = new Rectangle(0f, 0f, tex.Width, -tex.Height);
        Raylib.DrawTexturePro(tex, source, ToRectangle(drawRect), Vector2.Zero, 0f, ToRaylib(color));
    }

    private void DrawFilled(Engine.UI.Image image, Rect drawRect, RTexture? texture, RColor color, Matrix3x2 toTarget, Rect? clip, bool filled)
    {
        if (!filled || image.FillAmount >= 1f)
            DrawShape(image, drawRect, texture, color, drawRect);
        else if (image.FillMethod == FillMethod.Radial)
            DrawRadial(image, drawRect, texture, color);
        else
            DrawLinearFill(image, drawRect, texture, color, toTarget, clip);
    }

    /// <summary>The whole shape; <paramref name="part"/> is the piece of a texture's rect to show (for linear fills).</summary>
    private static void DrawShape(Engine.UI.Image image, Rect rect, RTexture? texture, RColor color, Rect part)
    {
        if (texture is { } tex)
        {
            // Scales the part into texels: the right 60 of a 200 wide rect on a 100 texel texture
            // reads 30 texels from 70. Shape and corner radius have no effect on a textured image.
            var source = new Rectangle(
                (part.X - rect.X) / rect.Width * tex.Width,
                (part.Y - rect.Y) / rect.Height * tex.Height,
                part.Width / rect.Width * tex.Width,
                part.Height / rect.Height * tex.Height);
            Raylib.DrawTexturePro(tex, source, ToRectangle(part), Vector2.Zero, 0f, color);
            return;
        }
        switch (image.Shape)
        {
            case ImageShape.RoundedRectangle:
                Raylib.DrawRectangleRounded(ToRectangle(rect), Roundness(rect, image.CornerRadius), CornerSegments, color);
                break;
            case ImageShape.Circle:
                // A full turn, starting at the top.
                DrawEllipseSector(rect, -90f, 270f, CircleSegments, color);
                break;
            default:
                Raylib.DrawRectangleRec(ToRectangle(rect), color);
                break;
        }
    }

    private void DrawLinearFill(Engine.UI.Image image, Rect rect, RTexture? texture, RColor color, Matrix3x2 toTarget, Rect? clip)
    {
        // Between 0 and 1, both excluded: DrawImage drops empty fills and DrawFilled draws full
        // ones whole.
        var f = image.FillAmount;
        // Fills run from the left or, with y down, from the bottom: 0.7 of a 100 high rect starts
        // 30 below its top. FillFromEnd swaps the side.
        var part = image.FillMethod == FillMethod.Horizontal
            ? image.FillFromEnd ? new Rect(rect.X + rect.Width * (1f - f), rect.Y, rect.Width * f, rect.Height) : new Rect(rect.X, rect.Y, rect.Width * f, rect.Height)
            : image.FillFromEnd ? new Rect(rect.X, rect.Y, rect.Width, rect.Height * f) : new Rect(rect.X, rect.Y + rect.Height * (1f - f), rect.Width, rect.Height * f);
        if (texture is not null || image.Shape == ImageShape.Rectangle)
        {
            // Cut exactly in layout space: right under any rotation.
            if (texture is not null)
                DrawShape(image, rect, texture, color, part);
            else
                Raylib.DrawRectangleRec(ToRectangle(part), color);
            return;
        }
        // A rounded shape keeps its outline and is cut by a scissor at the fill line.
        var partOnCanvas = part.Transform(toTarget);
        // SetScissor is given canvas units, so the target's offset and scale are taken out again:
        // with offset 10 and scale 2, pixel 210 becomes 100.
        var canvasPart = new Rect((partOnCanvas.X - _offset.X) / _scale, (partOnCanvas.Y - _offset.Y) / _scale, partOnCanvas.Width / _scale, partOnCanvas.Height / _scale);
        // Stays within the clip already in force, so the fill can't show outside its container.
        var cut = clip is { } c ? c.Intersect(canvasPart) : canvasPart;
        if (cut.Width <= 0f || cut.Height <= 0f)
            return;
        // The old scissor must return after the draw, or later items would be cut at this fill
        // line.
        var previous = _scissor;
        SetScissor(cut);
        DrawShape(image, rect, null, color, rect);
        SetScissor(previous);
    }

    private static void DrawRadial(Engine.UI.Image image, Rect rect, RTexture? texture, RColor color)
    {
        var sweep = 360f * image.FillAmount;
        if (texture is null && image.Shape == ImageShape.Circle)
        {
            // At least 4, since a tiny fill would round down to none: 0.5 gives 36, 0.01 gives 4.
            var segments = Math.Max(4, (int)(CircleSegments * image.FillAmount));
            // Both branches pass the smaller angle first; anticlockwise ends at the top instead of
            // starting there.
            if (image.FillClockwise)
                DrawEllipseSector(rect, -90f, -90f + sweep, segments, color);
            else
                DrawEllipseSector(rect, -90f - sweep, -90f, segments, color);
            return;
        }
        // A fan from the centre to the rect's edge, through each corner the sweep passes.
        var center = rect.Center;
        var half = rect.Size * 0.5f;
        // The top of the rect: with y down, angles grow clockwise on screen.
        var start = -MathF.PI / 2f;
        var end = start + (image.FillClockwise ? 1f : -1f) * sweep * (MathF.PI / 180f);
        var angles = new List<float> { start };
        foreach (var corner in new[] { new Vector2(half.X, -half.Y), new Vector2(half.X, half.Y), new Vector2(-half.X, half.Y), new Vector2(-half.X, -half.Y) })
        {
            // Atan2 answers within -π to π, but the sweep may reach 3π/2 clockwise or -5π/2 the
            // other way, hence the whole turns tried below. Strict comparisons keep a corner on
            // the start or end from entering twice.
            var a = MathF.Atan2(corner.Y, corner.X);
            // Bring the corner's angle into the sweep's range and keep it if it falls inside.
            for (var k = -2; k <= 2; k++)
            {
                var ak = a + k * 2f * MathF.PI;
                if (ak > MathF.Min(start, end) && ak < MathF.Max(start, end))
                    angles.Add(ak);
            }
        }
        angles.Add(end);
        // Neighbours must be adjacent for the fan, and sorting gives both directions the same
        // winding. A clockwise quarter of a square yields -90, -45 and 0 degrees: two triangles
        // that meet at the corner.
        angles.Sort();
        var points = angles.Select(a => center + EdgePoint(new Vector2(MathF.Cos(a), MathF.Sin(a)), half)).ToArray();
        // Without a texture, Raylib's white default leaves the vertex colour unchanged.
        var id = texture is { } tex ? tex.Id : Rlgl.GetTextureIdDefault();
        // Begin starts a fresh draw call with the default texture: set ours after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i + 1 < points.Length; i++)
        {
            Vertex(center, rect);
            Vertex(points[i], rect);
            Vertex(points[i + 1], rect);
        }
        Rlgl.End();
        // Lets go of this texture so that later drawing doesn't pick it up.
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Rect rect)
    {
        // Maps the rect to 0 to 1. Must precede Vertex2f, which stores the current coordinate with
        // the vertex.
        Rlgl.TexCoord2f((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Where a ray from the centre in <paramref name="dir"/> leaves a box of half size <paramref name="half"/>.</summary>
    private static Vector2 EdgePoint(Vector2 dir, Vector2 half)
    {
        // The nearer side wins. For direction (0.6, 0.8) and half size (100, 50) the factors are
        // 166.7 and 62.5, so the ray leaves at (37.5, 50). A direction along an axis gets infinity
        // for the side it never meets.
        var kx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.PositiveInfinity;
        var ky = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.PositiveInfinity;
        return dir * MathF.Min(kx, ky);
    }

    private static void DrawOutline(Engine.UI.Image image, Rect rect, RColor color)
    {
        // At half the shorter side the outline already meets in the middle, so it goes no wider.
        var w = MathF.Min(image.OutlineWidth, MathF.Min(rect.Width, rect.Height) * 0.5f);
        switch (image.Shape)
        {
            case ImageShape.RoundedRectangle when image.Texture is null:
                // Raylib draws rounded lines outside the rect: inset so the outline sits inside the shape.
                var inner = new Rect(rect.X + w, rect.Y + w, rect.Width - 2 * w, rect.Height - 2 * w);
                // The inset rect's radius shrinks by the same width, keeping the curves
                // concentric: 60 with a 6 wide line becomes 54.
                Raylib.DrawRectangleRoundedLinesEx(ToRectangle(inner), Roundness(inner, MathF.Max(0f, image.CornerRadius - w)), CornerSegments, w, color);
                break;
            case ImageShape.Circle when image.Texture is null:
                Rlgl.PushMatrix();
                Rlgl.Translatef(rect.Center.X, rect.Center.Y, 0f);
                Rlgl.Scalef(rect.Width * 0.5f, rect.Height * 0.5f, 1f);
                // The ring is drawn on a unit circle and stretched: width 6 on a 100 by 100 rect
                // gives an inner radius of 0.88. On an ellipse the width holds on the shorter axis
                // and grows in proportion on the longer.
                Raylib.DrawRing(Vector2.Zero, 1f - 2f * w / MathF.Min(rect.Width, rect.Height), 1f, 0f, 360f, CircleSegments, color);
                Rlgl.PopMatrix();
                break;
            default:
                Raylib.DrawRectangleLinesEx(ToRectangle(rect), w, color);
                break;
        }
    }

    /// <summary>An ellipse filling <paramref name="rect"/>, or a sector of it (degrees, 0 at three o'clock, growing clockwise on screen).</summary>
    private static void DrawEllipseSector(Rect rect, float startDegrees, float endDegrees, int segments, RColor color)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(rect.Center.X, rect.Center.Y, 0f);
        // Stretches a unit circle to the rect, so angles are those before stretching and look
        // shifted on an ellipse.
        Rlgl.Scalef(rect.Width * 0.5f, rect.Height * 0.5f, 1f);
        Raylib.DrawCircleSector(Vector2.Zero, 1f, startDegrees, endDegrees, segments, color);
        Rlgl.PopMatrix();
    }

    private static float Roundness(Rect rect, float radius)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        // Raylib wants the radius as a share of half the shorter side: 22 on a 700 by 44 bar gives
        // 1, fully round ends, and larger radii stay at 1.
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    private static Rect Fit(Rect rect, int width, int height)
    {
        if (width <= 0 || height <= 0)
            return rect;
        // The smaller ratio makes both sides fit: a 50 by 50 picture in a 300 by 100 rect gets 2
        // and is drawn 100 by 100 in the centre.
        var k = MathF.Min(rect.Width / width, rect.Height / height);
        var size = new Vector2(width * k, height * k);
        var min = rect.Center - size * 0.5f;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    private static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}

using System.Numerics;
using Knockabout.Desktop.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Raylib_cs;
using EColor = Knockabout.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Knockabout.Desktop.UI;

/// <summary>
/// Draws the UI of a runtime with Raylib into the current render target, after the 3D pass:
/// every item of <see cref="UISystem.DrawList"/> in order, with its canvas-group alpha, press
/// feedback, clipping, fills and the real font. Reads the scene, never changes it.
/// </summary>
/// <remarks>Make it after the window exists (it loads the fonts onto the GPU); dispose it before the window closes.</remarks>
public sealed partial class UIRenderer : IDisposable
{
    private readonly FontSet _fonts;
    private readonly UITextureCache _textures;
    private Matrix3x2 _view;
    private float _scale;
    private Vector2 _offset;
    private Rect? _scissor;

    /// <param name="dataFolder">The packaged data folder (fonts under fonts/); the one next to the executable when null.</param>
    public UIRenderer(string? dataFolder = null)
    {
        var folder = dataFolder ?? Path.Combine(AppContext.BaseDirectory, "data");
        _fonts = new FontSet(Path.Combine(folder, "fonts", "DejaVuSans.ttf"), Path.Combine(folder, "fonts", "DejaVuSans-Bold.ttf"));
        _textures = new UITextureCache(folder);
    }

    /// <summary>The cameras' pictures that images with a render texture show; none shows them as nothing.</summary>
    public RenderTargetCache? RenderTargets { get; set; }

    /// <summary>Text metrics of the loaded font; <see cref="Attach"/> hands them to a runtime's UI.</summary>
    public IFontMetrics Metrics => _fonts;

    /// <summary>Makes the runtime lay text out with the real font (also done by <see cref="Draw"/>).</summary>
    public void Attach(Runtime runtime) => runtime.GetSystem<UISystem>().FontMetrics = _fonts;

    /// <summary>
    /// Draws the runtime's UI. <paramref name="scale"/> is target pixels per canvas unit (the
    /// target's width / 1080); <paramref name="offset"/> is where the canvas's top-left corner
    /// lands in the target (zero for a render texture of the picture alone).
    /// </summary>
    public void Draw(Runtime runtime, float scale, Vector2 offset = default)
    {
        var ui = runtime.FindSystem<UISystem>();
        if (ui is null || scale <= 0f || float.IsNaN(scale))
            return;
        if (!ReferenceEquals(ui.FontMetrics, _fonts))
            ui.FontMetrics = _fonts;
        var items = ui.BuildDrawList();
        if (items.Count == 0)
            return;
        _scale = scale;
        _offset = offset;
        _view = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(offset);
        _scissor = null;
        // Flipped scales and the fans of radial fills come in either winding.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            foreach (var item in items)
                DrawItem(item);
        }
        finally
        {
            SetScissor(null);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    public void Dispose()
    {
        _textures.Dispose();
        _fonts.Dispose();
    }

    private void DrawItem(in UIDrawItem item)
    {
        if (item.Tint.A <= 0f)
            return;
        if (item.Clip is { } clip && (clip.Width <= 0f || clip.Height <= 0f))
            return;
        SetScissor(item.Clip);
        var m = item.Matrix * _view;
        if (!TryDecompose(m, out var translation, out var angle, out var scale))
            return;
        Rlgl.PushMatrix();
        Rlgl.Translatef(translation.X, translation.Y, 0f);
        if (angle != 0f)
            Rlgl.Rotatef(angle * (180f / MathF.PI), 0f, 0f, 1f);
        Rlgl.Scalef(scale.X, scale.Y, 1f);
        switch (item.Graphic)
        {
            case Engine.UI.Image image:
                DrawImage(image, item.Rect, item.Tint, m, item.Clip);
                break;
            case Text text:
                DrawText(text, item.Rect, item.Tint);
                break;
        }
        Rlgl.PopMatrix();
    }

    /// <summary>Splits a 2D affine matrix into translation, rotation (radians) and scale; false when it collapses the rect.</summary>
    internal static bool TryDecompose(Matrix3x2 m, out Vector2 translation, out float angle, out Vector2 scale)
    {
        translation = m.Translation;
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        angle = 0f;
        scale = Vector2.Zero;
        // NaN from a broken value anywhere up the chain must not reach the GPU as garbage.
        if (!(sx >= 1e-6f) || !float.IsFinite(translation.X) || !float.IsFinite(translation.Y) || !float.IsFinite(sx))
            return false;
        angle = MathF.Atan2(m.M12, m.M11);
        var sy = (m.M11 * m.M22 - m.M12 * m.M21) / sx;
        if (!(MathF.Abs(sy) >= 1e-6f) || !float.IsFinite(sy))
            return false;
        scale = new Vector2(sx, sy);
        return true;
    }

    /// <summary>Sets the scissor to a canvas-space rect (null: none), in target pixels.</summary>
    private void SetScissor(Rect? canvasRect)
    {
        if (canvasRect == _scissor)
            return;
        if (_scissor is not null)
            Raylib.EndScissorMode();
        _scissor = canvasRect;
        if (canvasRect is { } r)
        {
            var x0 = (int)MathF.Floor(r.X * _scale + _offset.X);
            var y0 = (int)MathF.Floor(r.Y * _scale + _offset.Y);
            var x1 = (int)MathF.Ceiling(r.XMax * _scale + _offset.X);
            var y1 = (int)MathF.Ceiling(r.YMax * _scale + _offset.Y);
            Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    private static RColor ToRaylib(EColor c) => new(UITextureCache.ToByte(c.R), UITextureCache.ToByte(c.G), UITextureCache.ToByte(c.B), UITextureCache.ToByte(c.A));
}

using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>A coloured shape or a texture on its rect, optionally filled only in part (progress bars, timers).</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Drawn tinted by <see cref="Graphic.Color"/>; when null the <see cref="Shape"/> is filled with the colour.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>
    /// A camera's picture to show (see <see cref="Rendering.Camera.TargetTexture"/>); it takes the
    /// place of <see cref="Texture"/>, tinted the same way. Until the host has drawn it the image
    /// shows nothing.
    /// </summary>
    public RenderTexture? RenderTexture { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius in canvas units for <see cref="ImageShape.RoundedRectangle"/>; capped at half the shorter side.</summary>
    public float CornerRadius { get; set; } = 24f;

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0..1 of the image drawn when <see cref="Type"/> is <see cref="ImageType.Filled"/>; clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Horizontal and vertical fills grow from the right or the top instead.</summary>
    public bool FillFromEnd { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>With a texture: letterbox it in the rect instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>An outline drawn inside the shape's edge, in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;
}

namespace Knockabout.Engine.Rendering;

/// <summary>
/// A picture that a camera draws into instead of the screen (see <see cref="Camera.TargetTexture"/>)
/// and that a UI image can show (<see cref="UI.Image.RenderTexture"/>). The engine only describes it:
/// the host makes the GPU target on first use, draws the camera into it before the frame's main
/// picture and frees it when the texture is gone. Headless it stays a description.
/// </summary>
public sealed class RenderTexture
{
    /// <summary>The largest side a target may have, in pixels.</summary>
    public const int MaxSize = 4096;

    /// <param name="width">Pixels across, 1 to <see cref="MaxSize"/>.</param>
    /// <param name="height">Pixels down, 1 to <see cref="MaxSize"/>.</param>
    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        if (width is <= 0 or > MaxSize || height is <= 0 or > MaxSize)
            throw new ArgumentException($"A render texture must be 1 to {MaxSize} pixels a side, not {width} × {height}.");
        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width over height: the aspect of a camera that draws into it.</summary>
    public float Aspect => Width / (float)Height;
}

namespace Knockabout.Engine.UI;

/// <summary>How a filled <see cref="Image"/> reveals itself as its fill amount grows.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (or the right, with <see cref="Image.FillFromEnd"/>).</summary>
    Horizontal,
    /// <summary>From the bottom edge (or the top, with <see cref="Image.FillFromEnd"/>).</summary>
    Vertical,
    /// <summary>A sweep about the centre from twelve o'clock, clockwise unless <see cref="Image.FillClockwise"/> is false.</summary>
    Radial,
}

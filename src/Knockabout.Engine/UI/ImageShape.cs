namespace Knockabout.Engine.UI;

/// <summary>The shape an <see cref="Image"/> without a texture fills its rect with.</summary>
public enum ImageShape
{
    Rectangle,
    /// <summary>Corners rounded by <see cref="Image.CornerRadius"/>.</summary>
    RoundedRectangle,
    /// <summary>The ellipse inscribed in the rect (a circle for a square rect).</summary>
    Circle,
}

namespace Knockabout.Engine.UI;

public enum ImageType
{
    /// <summary>The whole image is drawn; the fill amount is ignored.</summary>
    Simple,
    /// <summary>Only <see cref="Image.FillAmount"/> of the image is drawn, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

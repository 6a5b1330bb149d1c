namespace Knockabout.Engine.UI;

/// <summary>
/// Measures text for layout. The engine's default approximates a sans-serif font so layout and
/// alignment work headless; the desktop host installs one backed by the real font
/// (<see cref="UISystem.FontMetrics"/>).
/// </summary>
public interface IFontMetrics
{
    /// <summary>The advance width of <paramref name="text"/> (one line, no tags) in canvas units at <paramref name="fontSize"/>.</summary>
    float MeasureWidth(string text, float fontSize, bool bold);

    /// <summary>The distance between two lines' tops at <paramref name="fontSize"/>, in canvas units.</summary>
    float LineHeight(float fontSize);
}

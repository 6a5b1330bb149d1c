namespace Knockabout.Engine.Rendering;

/// <summary>An image in memory (RGBA, row 0 at the top), made in code or read by the host from a file.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, Color[] pixels, string name = "Texture")
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"A {width} × {height} texture needs {width * height} pixels.");
        Width = width;
        Height = height;
        Pixels = pixels;
        Name = name;
    }

    /// <summary>A texture that the host loads from a file under the data folder.</summary>
    public Texture2D(string filePath)
    {
        FilePath = filePath;
        Name = Path.GetFileNameWithoutExtension(filePath);
        Pixels = Array.Empty<Color>();
    }

    public string Name { get; }

    public string? FilePath { get; }

    public int Width { get; }

    public int Height { get; }

    public Color[] Pixels { get; }

    /// <summary>Repeat (true) or clamp at the edges.</summary>
    public bool Repeat { get; set; } = true;

    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public static Texture2D Generate(int width, int height, Func<int, int, Color> pixel, string name = "Texture")
    {
        var px = new Color[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                px[y * width + x] = pixel(x, y);
        }
        return new Texture2D(width, height, px, name);
    }
}

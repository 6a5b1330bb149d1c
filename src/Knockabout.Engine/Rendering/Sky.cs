using System.Numerics;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// The sky material: a vertical gradient (bottom, horizon, top) seen in every direction the camera
/// does not cover with geometry, with an optional sun, clouds and stars. The horizon colour also
/// tints the distance fog, so far props melt into the sky.
/// </summary>
public sealed class Sky
{
    public Sky(string name, Color top, Color horizon, Color bottom)
    {
        Name = name;
        Top = top;
        Horizon = horizon;
        Bottom = bottom;
    }

    public string Name { get; }

    /// <summary>Colour straight up.</summary>
    public Color Top { get; set; }

    /// <summary>Colour at eye level.</summary>
    public Color Horizon { get; set; }

    /// <summary>Colour straight down.</summary>
    public Color Bottom { get; set; }

    /// <summary>How fast the horizon colour gives way to the top colour (1 smooth, higher a thinner band).</summary>
    public float HorizonSharpness { get; set; } = 1.6f;

    public Color SunColor { get; set; } = new(1f, 0.95f, 0.8f);

    /// <summary>Direction towards the sun (normalised by the renderer).</summary>
    public Vector3 SunDirection { get; set; } = new(0.4f, 0.55f, 0.75f);

    /// <summary>Apparent size of the sun disc, 0 for none.</summary>
    public float SunSize { get; set; } = 0.04f;

    /// <summary>Cloud cover, 0..1.</summary>
    public float Clouds { get; set; } = 0.5f;

    public Color CloudColor { get; set; } = Color.White;

    /// <summary>Star brightness, 0..1 (night skies).</summary>
    public float Stars { get; set; }

    /// <summary>
    /// The gradient colour at an elevation from −1 (straight down) to 1 (straight up), without sun,
    /// clouds or stars. The renderer's shader follows the same curve.
    /// </summary>
    public Color Sample(float elevation)
    {
        elevation = Math.Clamp(elevation, -1f, 1f);
        if (elevation >= 0f)
            return Color.Lerp(Horizon, Top, MathF.Pow(elevation, 1f / HorizonSharpness));
        return Color.Lerp(Horizon, Bottom, MathF.Pow(-elevation, 0.5f));
    }

    public Sky Copy(string? name = null) => new(name ?? Name, Top, Horizon, Bottom)
    {
        HorizonSharpness = HorizonSharpness,
        SunColor = SunColor,
        SunDirection = SunDirection,
        SunSize = SunSize,
        Clouds = Clouds,
        CloudColor = CloudColor,
        Stars = Stars,
    };

    /// <summary>Clear noon blue.</summary>
    public static Sky Day() => new("Day", Color.FromHex("#3E8EDE"), Color.FromHex("#BFE3FA"), Color.FromHex("#8FB8D8"));

    /// <summary>Warm orange to violet, low sun.</summary>
    public static Sky Sunset() => new("Sunset", Color.FromHex("#5B4B9A"), Color.FromHex("#FFB26B"), Color.FromHex("#C97B6A"))
    {
        SunColor = Color.FromHex("#FFE0A0"),
        SunDirection = new Vector3(-0.5f, 0.12f, 0.85f),
        SunSize = 0.07f,
        Clouds = 0.45f,
        CloudColor = Color.FromHex("#FFD3B5"),
    };

    /// <summary>Deep blue with stars and a pale moon.</summary>
    public static Sky Night() => new("Night", Color.FromHex("#0B1030"), Color.FromHex("#2F3F7A"), Color.FromHex("#1A2148"))
    {
        SunColor = Color.FromHex("#E6ECFF"),
        SunDirection = new Vector3(0.3f, 0.6f, 0.7f),
        SunSize = 0.035f,
        Clouds = 0.15f,
        CloudColor = Color.FromHex("#4A5690"),
        Stars = 1f,
    };

    /// <summary>Soft pink and mint, a toy-box look.</summary>
    public static Sky Candy() => new("Candy", Color.FromHex("#FF8FC8"), Color.FromHex("#FFE6F2"), Color.FromHex("#B9F0DA"))
    {
        SunColor = Color.FromHex("#FFF6D0"),
        SunSize = 0.05f,
        Clouds = 0.55f,
    };

    /// <summary>Grey-green storm light.</summary>
    public static Sky Storm() => new("Storm", Color.FromHex("#39434F"), Color.FromHex("#9AA8A8"), Color.FromHex("#5E6B6B"))
    {
        SunSize = 0f,
        Clouds = 0.9f,
        CloudColor = Color.FromHex("#C9D0D4"),
        HorizonSharpness = 1f,
    };

    /// <summary>The five stock skies, in the order levels number their sky kinds.</summary>
    public static IReadOnlyList<Sky> Presets() => [Day(), Sunset(), Night(), Candy(), Storm()];
}

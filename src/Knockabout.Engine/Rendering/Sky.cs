using System.Numerics;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// The sky material: a vertical gradient (bottom, horizon, top) seen in every direction the camera
/// does not cover with geometry, with an optional sun, clouds and stars. The horizon colour also
/// tints the distance fog, so far props melt into the sky. The skies themselves are the game's.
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
}

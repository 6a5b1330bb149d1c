using System.Numerics;

namespace Knockabout.Engine.Rendering;

/// <summary>What a renderer paints a mesh with. Materials are shared unless copied.</summary>
public sealed class Material
{
    public Material(Color color, string name = "Material")
    {
        Color = color;
        Name = name;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    public Texture2D? MainTexture { get; set; }

    /// <summary>Added to texture coordinates; tweened to scroll a texture.</summary>
    public Vector2 MainTextureOffset { get; set; }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Drawn after opaque surfaces with its alpha.</summary>
    public bool Transparent { get; set; }

    public ShadingModel Shading { get; set; } = ShadingModel.Lit;

    /// <summary>Self-lit colour added on top (glows, electric hits).</summary>
    public Color Emission { get; set; } = Color.Black;

    public Material Copy(string? name = null) => new(Color, name ?? Name)
    {
        MainTexture = MainTexture,
        MainTextureOffset = MainTextureOffset,
        MainTextureScale = MainTextureScale,
        Transparent = Transparent,
        Shading = Shading,
        Emission = Emission,
    };
}

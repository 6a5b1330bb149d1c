using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Content;

/// <summary>
/// The textures a level's material can name: small repeating patterns drawn in the material's own
/// colour (its colour tints a white-and-grey pattern), made for sliding surfaces such as water, belts
/// and screens.
/// </summary>
public static class SurfacePatterns
{
    public static readonly string[] Names = ["Ripples", "Stripes", "Checks", "Scanlines"];

    public static bool Exists(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>
    /// The named pattern's texture, made once in a runtime and shared by every material that shows
    /// it (a reload builds none again), or null for a name that is not one.
    /// </summary>
    public static Texture2D? Shared(string name)
        => Exists(name) ? MeshCache.Shared((typeof(SurfacePatterns), name), static key => Create(key.name)!) : null;

    /// <summary>A new texture of the named pattern, or null for a name that is not one.</summary>
    private static Texture2D? Create(string name) => name switch
    {
        "Ripples" => Texture2D.Generate(32, 32, (x, y) =>
        {
            // Soft bright crests on the body colour, wavy so that they read as water when they slide.
            var wave = MathF.Sin((y + 3f * MathF.Sin(x * MathF.PI / 8f)) * MathF.PI / 8f);
            return wave > 0.7f ? Color.White : Grey(0.86f);
        }, name),
        "Stripes" => Texture2D.Generate(16, 16, (x, _) => x / 8 == 0 ? Color.White : Grey(0.55f), name),
        "Checks" => Texture2D.Generate(16, 16, (x, y) => (x / 8 + y / 8) % 2 == 0 ? Color.White : Grey(0.6f), name),
        "Scanlines" => Texture2D.Generate(8, 32, (_, y) => y % 8 < 2 ? Grey(0.7f) : y / 8 % 2 == 0 ? Color.White : Grey(0.9f), name),
        _ => null,
    };

    private static Color Grey(float v) => new(v, v, v, 1f);
}

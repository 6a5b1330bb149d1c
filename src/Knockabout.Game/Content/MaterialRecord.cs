using System.Numerics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Content;

public sealed record MaterialRecord(string Name, Color Color, ShadingModel Shading, bool Transparent)
{
    /// <summary>A pattern of <see cref="SurfacePatterns"/>, or none.</summary>
    public string? Texture { get; init; }

    /// <summary>How many times the texture repeats across the surface, along u and v.</summary>
    public Vector2 Tiling { get; init; } = Vector2.One;
}

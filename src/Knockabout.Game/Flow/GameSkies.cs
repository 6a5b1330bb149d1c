using System.Numerics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Flow;

/// <summary>The game's skies; each call makes a fresh one, so a level can tint its own.</summary>
public static class GameSkies
{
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

    /// <summary>The five skies, fresh copies, in the order levels number their sky kinds (<see cref="SkyBoxType"/>).</summary>
    public static IReadOnlyList<Sky> All() => [Day(), Sunset(), Night(), Candy(), Storm()];
}

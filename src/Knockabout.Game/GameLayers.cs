using System.Runtime.CompilerServices;
using Knockabout.Engine.Physics;

namespace Knockabout.Game;

/// <summary>
/// The game's physics layers. Level files name them ("Obstacle", "Prop", …); the names are given
/// to the engine's layer table as soon as the game's code is loaded, before any of it runs.
/// </summary>
public static class GameLayers
{
    public const int Default = Layers.Default;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = Layers.IgnoreRaycast;
    public const int Ground = 3;
    public const int Water = 4;
    public const int UI = 5;
    public const int RagdollCharacter = 6;
    public const int Obstacle = 7;
    public const int Prop = 8;
    public const int Projectile = 9;
    public const int Debris = 10;
    public const int Weapon = 11;
    public const int HitBox = 12;

    /// <summary>The weapon models the shop's pictures are drawn from: only the preview cameras draw it.</summary>
    public const int Preview = 13;

    // The game is this engine's application: its names must be in place before any level is read,
    // whoever reads it first (the host, the content check, a test).
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void NameLayers()
    {
        Layers.SetName(TransparentFX, "TransparentFX");
        Layers.SetName(Ground, "Ground");
        Layers.SetName(Water, "Water");
        Layers.SetName(UI, "UI");
        Layers.SetName(RagdollCharacter, "RagdollCharacter");
        Layers.SetName(Obstacle, "Obstacle");
        Layers.SetName(Prop, "Prop");
        Layers.SetName(Projectile, "Projectile");
        Layers.SetName(Debris, "Debris");
        Layers.SetName(Weapon, "Weapon");
        Layers.SetName(HitBox, "HitBox");
        Layers.SetName(Preview, "Preview");
    }
}

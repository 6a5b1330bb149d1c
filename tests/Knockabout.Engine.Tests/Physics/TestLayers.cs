using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>The layers the engine's tests use, named as a game would name them.</summary>
public static class TestLayers
{
    public const int Ground = 3;
    public const int RagdollCharacter = 6;
    public const int Obstacle = 7;
    public const int Debris = 10;

    /// <summary>Names the layers (again: naming is idempotent).</summary>
    public static void Name()
    {
        Layers.SetName(Ground, "Ground");
        Layers.SetName(RagdollCharacter, "RagdollCharacter");
        Layers.SetName(Obstacle, "Obstacle");
        Layers.SetName(Debris, "Debris");
    }
}

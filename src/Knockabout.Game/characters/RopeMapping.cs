using Knockabout.Engine;

namespace Knockabout.Game;

/// <summary>A hit mesh's variant for one rope kind.</summary>
public sealed class RopeMapping
{
    public RopeType ropeType;

    public SceneObject? objToEnable;

    public void EnableRopeHitMesh() => objToEnable?.SetActive(true);
}

using Knockabout.Engine.Scene;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Characters;

/// <summary>A hit mesh's variant for one rope kind.</summary>
public sealed class RopeMapping
{
    public RopeType ropeType;

    public SceneObject? objToEnable;

    public void EnableRopeHitMesh() => objToEnable?.SetActive(true);
}

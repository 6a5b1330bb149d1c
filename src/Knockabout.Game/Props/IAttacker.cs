using System.Numerics;

namespace Knockabout.Game.Props;

/// <summary>A character that walks at the player when its stage begins; the level starts and stops it.</summary>
public interface IAttacker
{
    /// <summary>Starts the approach towards <paramref name="target"/> (the rig's world position).</summary>
    void MoveToTarget(Vector3 target);

    /// <summary>Stops the approach (another attacker has struck the player).</summary>
    void StopTween();
}

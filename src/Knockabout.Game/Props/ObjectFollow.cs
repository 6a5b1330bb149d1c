using Knockabout.Engine.Scene;

namespace Knockabout.Game.Props;

/// <summary>Sticks its object to another one: every frame, the target's world position (not its rotation).</summary>
public sealed class ObjectFollow : Behaviour
{
    public bool canFollow;

    public Transform? target;

    // Late, so a target moved during the frame (a tween, a mover's flight) is followed the same frame.
    protected override void LateUpdate()
    {
        if (canFollow && target is { IsAlive: true })
            Transform.Position = target.Position;
    }
}

using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;

namespace Knockabout.Game.Props;

/// <summary>A shark: every hit launches it upwards as a loose body. The grabbing weapons pick it up.</summary>
public sealed class SharkObject : Behaviour, IInteractable, IPickable
{
    /// <summary>Impulse per unit of the hit's direction.</summary>
    public float hitForce = 1f;

    public void Interact(Vector3 direction)
    {
        var body = PropReactions.BodyOf(SceneObject, out _);
        body.AddForce(direction * hitForce + PropReactions.LaunchLift, ForceMode.Impulse);
        PropReactions.PlaySound(ClipType.PunchSound);
    }
}

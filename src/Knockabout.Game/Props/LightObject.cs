using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;

namespace Knockabout.Game.Props;

/// <summary>A light prop: fixed scenery until its first hit, then a loose body knocked away by every hit. The grabbing weapons pick it up.</summary>
public sealed class LightObject : Behaviour, IInteractable, IPickable
{
    /// <summary>Impulse per unit of the hit's direction.</summary>
    public float hitForce = 1f;

    public void Interact(Vector3 direction)
    {
        var body = GetComponent<RigidBody>();
        if (body is null)
        {
            if (GetComponent<MeshCollider>() is { } mesh)
                mesh.Convex = true;
            body = SceneObject.AddComponent<RigidBody>();
        }
        body.AddForce(direction * hitForce, ForceMode.Impulse);
        PropReactions.PlaySound(ClipType.GroundHit);
    }
}

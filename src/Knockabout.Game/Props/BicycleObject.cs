using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;
using Knockabout.Game.Flow;

namespace Knockabout.Game.Props;

/// <summary>
/// A bicycle: every hit launches it upwards. The first hit makes it a loose body and sheds what
/// is attached to it (its children), which fall free where they were.
/// </summary>
public sealed class BicycleObject : Behaviour, IInteractable
{
    /// <summary>Impulse per unit of the hit's direction.</summary>
    public float hitForce = 1f;

    public void Interact(Vector3 direction)
    {
        var body = PropReactions.BodyOf(SceneObject, out var added);
        body.AddForce(direction * hitForce + PropReactions.LaunchLift, ForceMode.Impulse);
        if (added)
            ShedChildren(body);
        PropReactions.PlaySound(ClipType.PunchSound);
    }

    private void ShedChildren(RigidBody bicycleBody)
    {
        // Shed objects stay with the level (not the top of the scene), so they go when the level is unloaded.
        var holder = GetComponentInParent<Level>()?.Transform;
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i);
            child.SetParent(holder, worldPositionStays: true);
            Loosen(child, bicycleBody);
        }
    }

    /// <summary>
    /// A shed part's colliders leave the bicycle's body; a part with colliders and no body of its
    /// own (a wheel, a basket) gets one and falls from rest. Characters keep their ragdolls.
    /// </summary>
    private static void Loosen(Transform part, RigidBody bicycleBody)
    {
        var colliders = part.SceneObject.GetComponentsInChildren<Collider>();
        var ownBodyNeeded = false;
        foreach (var c in colliders)
        {
            if (c.AttachedRigidBody != bicycleBody)
                continue;
            // Reparenting does not move a collider to another body; switching it off and on does.
            c.Enabled = false;
            c.Enabled = true;
            ownBodyNeeded |= c.AttachedRigidBody is null && !c.IsTrigger;
        }
        if (ownBodyNeeded && part.SceneObject.GetComponent<RigidBody>() is null && part.SceneObject.GetComponent<RagdollAnimator>() is null)
            part.SceneObject.AddComponent<RigidBody>();
    }
}

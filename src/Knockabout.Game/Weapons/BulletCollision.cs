/*
 * Turns a ball's first contact into a splash, raised events and sounds, or a push on a prop. Solid
 * contacts and trigger overlaps arrive through separate callbacks, but both must pass Spend first,
 * so whichever comes first uses the ball up for both. Each then plays the splash before it looks
 * at what was hit, and finds a character through the BoneHandle of the touched object.
 */
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Events;
using Knockabout.Game.Props;

namespace Knockabout.Game.Weapons;

/// <summary>
/// What a slime ball does where it lands, once: a character on its last hit point is knocked away
/// and every character hit takes a hit; a prop is pushed. A character's trigger knocks whatever
/// the health. The splash itself is <see cref="ProjectileEffects"/>'.
/// </summary>
public sealed class BulletCollision : Behaviour
{
    public const float DefaultForce = 15f;

    public static readonly ClipType[] ReactionSounds = [ClipType.Ouch, ClipType.Impact3, ClipType.Wheee, ClipType.Impact5];

    public SphereCollider? collider;
    public float force = DefaultForce;

    private bool _spent;

    protected override void OnCollisionEnter(Collision collision)
    {
        // Spent before the target is known, so landing on plain ground uses the ball up too.
        if (!Spend())
            return;
        // Without contact points the splash falls back to the ball's own position, facing straight
        // up.
        var contact = collision.Contacts.Count > 0 ? collision.Contacts[0] : new ContactPoint(Transform.Position, System.Numerics.Vector3.UnitY);
        GetComponent<ProjectileEffects>()?.EnableEffect(contact.Point, contact.Normal);
        var other = collision.OtherObject;
        if (other.Layer == GameLayers.RagdollCharacter)
        {
            if (BoneHandle.Find(other) is not { } handle || handle.Ragdoll.GetComponent<CharacterStates>() is not { } states)
                return;
            // Read before OnCharacterHit goes out, so the test sees the health from before this
            // hit: at 2 only the hit is raised, at 1 the force comes first.
            if (states.health == 1)
            {
                EventManager.ForceEvents.ApplyCustomForce.Raise(handle, Transform, force);
                SoundManager.Instance?.PlayRandomReactionSound(ReactionSounds);
            }
            var root = handle.Ragdoll.Transform;
            EventManager.HitEvents.OnCharacterHit.Raise(root);
            EventManager.CameraEvents.ShakeCamera.Raise();
            EventManager.HitEvents.LookAt.Raise(root, 1f);
        }
        else if (other.CompareTag(PropReactions.TagName) && other.GetComponent<IInteractable>() is { } prop)
        {
            // Points from the prop to the ball and is not normalised: ball at z 3, prop at z 5
            // gives z -2.
            prop.Interact(Transform.Position - other.Transform.Position);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Spend())
            return;
        // A trigger callback carries no contact points, so the splash point is worked out from the
        // other collider.
        GetComponent<ProjectileEffects>()?.EnableEffect(Physics.ClosestPoint(Transform.Position, other), System.Numerics.Vector3.UnitY);
        if (other.SceneObject.Layer != GameLayers.RagdollCharacter || BoneHandle.Find(other.SceneObject) is not { } handle)
            return;
        var root = handle.Ragdoll.Transform;
        EventManager.ForceEvents.ApplyCustomForce.Raise(handle, Transform, force);
        EventManager.HitEvents.OnCharacterHit.Raise(root);
        EventManager.CameraEvents.ShakeCamera.Raise();
        SoundManager.Instance?.PlayRandomReactionSound(ReactionSounds);
        EventManager.HitEvents.LookAt.Raise(root, 1f);
    }

    /// <summary>One hit per ball: the collider goes off with the first.</summary>
    private bool Spend()
    {
        if (_spent)
            return false;
        // The flag alone turns away later callbacks, even when no collider is assigned.
        _spent = true;
        if (collider is not null)
            collider.Enabled = false;
        return true;
    }
}

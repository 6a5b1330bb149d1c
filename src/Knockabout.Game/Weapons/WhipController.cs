using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Haptics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;
using Knockabout.Game.Effects;
using Knockabout.Game.Events;
using Knockabout.Game.Flow;
using Knockabout.Game.Props;

namespace Knockabout.Game.Weapons;

/// <summary>
/// The whip: the grabbing hand with a lash in front. A press only starts the "hit" lash; the touch
/// is resolved when the lash lands, which the animation reports by calling <see cref="ButtonDown"/>.
/// A finger still down then holds what was caught like the hand does; a finger already lifted lets
/// it go (and throws it) within the same call.
/// </summary>
public class WhipController : DragController_Mesh
{
    public const string HitState = "hit";
    public const string IdleState = "idle";
    public const float PropReleaseRetractSeconds = 0.1f;

    public Animator? whipAnimator;

    /// <summary>Whether the pointer is held, as the whip's own input step saw it.</summary>
    public bool _isKeyDown;

    protected override void Update()
    {
        if (Input.PointerUp)
        {
            EventManager.HitEnablerEvents.DeactivateHitMesh.Raise();
            EndDragging();
            _isKeyDown = false;
            return;
        }
        if (!Input.PointerDown || Utility.IsPointerOverUI())
            return;
        _isKeyDown = true;
        whipAnimator?.Play(HitState);
    }

    /// <summary>The lash has landed: what the touch reached now is caught.</summary>
    public void ButtonDown()
    {
        if (!TryTouch(Input.PointerPosition, out var hit))
            return;
        stretchyStick?.DeployStick(hit.Point);
        var obj = hit.SceneObject;
        if (obj.CompareTag("Prop"))
        {
            VibrationManager.Instance?.PlayHaptics(HapticKind.LightImpact);
            if (obj.GetComponent<IPickable>() is not null)
            {
                ObjectInteraction(obj, hit);
                if (!_isKeyDown)
                    EndDragging();
            }
            else if (obj.GetComponent<IInteractable>() is { } interactable)
            {
                interactable.Interact(obj.Transform.Position - (stretchyStick?.GetGunPosition() ?? Tip.Position));
                EndDragging();
            }
        }
        // Props too: with no bone and no hit box they end in the puff of dust.
        CharacterTouch(hit);
    }

    /// <summary>One hit on a healthy character; the lash does not stay on it.</summary>
    protected override void HitCharacter(Transform root, RaycastHit hit)
    {
        EventManager.HitEvents.OnCharacterHit.Raise(root);
        EffectsManager.Instance?.PlayParticleCharacter(hit.Point, hit.Transform);
        EventManager.CameraEvents.ShakeCamera.Raise();
        EngDragWithDelay();
    }

    public override void RagdollInteraction(BoneHandle boneHandle, RaycastHit hit)
    {
        base.RagdollInteraction(boneHandle, hit);
        if (!_isKeyDown)
            EndDragging();
    }

    /// <summary>Abandons a touch unless a prop is held: the lash goes idle and comes back after 0.6 s.</summary>
    public override void EngDragWithDelay()
    {
        if (draggingProp is not null)
            return;
        EventManager.HitEnablerEvents.DeactivateHitMesh.Raise();
        whipAnimator?.Play(IdleState);
        draggingIndicator = null;
        dragging = null;
        stretchyStick?.RetractStick(AbandonRetractSeconds);
    }

    public override void EndDragging()
    {
        stretchyStick?.RetractStick(0f);
        EventManager.HitEnablerEvents.DeactivateHitMesh.Raise();
        if (addForceOnDrop)
        {
            if (draggingIndicator is { } bone)
                ThrowCharacter(bone);
            else if (draggingProp is { IsAlive: true })
            {
                PropRelease();
                whipAnimator?.Play(IdleState);
                stretchyStick?.RetractStick(PropReleaseRetractSeconds);
            }
        }
        draggingProp = null;
        draggingIndicator = null;
        dragging = null;
    }

    /// <summary>Throws the held prop: pushed when it reacts to pushes, else flung away from the whip.</summary>
    public void PropRelease()
    {
        if (draggingProp is not { IsAlive: true } prop)
            return;
        var position = prop.Transform.Position;
        var tip = Tip.Position;
        if (prop.GetComponent<IInteractable>() is { } interactable)
        {
            interactable.Interact(position - tip);
            return;
        }
        // The unnormalised way out from the whip, doubled: a prop caught far out flies harder. Taken
        // from the whip, not from the world's origin, so a throw is the same wherever the level lies.
        prop.AddForce(PropThrowImpulse * (position - tip), ForceMode.Impulse);
        SoundManager.Instance?.PlayRandomSound(PropThrowSounds);
    }

    private void ThrowCharacter(BoneHandle bone)
    {
        whipAnimator?.Play(IdleState);
        if (!bone.Ragdoll.IsAlive)
            return;
        var root = bone.Ragdoll.Transform;
        LimitReleaseSpeed(bone.Ragdoll, MaxReleaseSpeed);
        EventManager.ForceEvents.ApplyForce.Raise(bone, Tip);
        EventManager.HitEvents.OnCharacterHit.Raise(root);
        EventManager.CameraEvents.ShakeCamera.Raise();
        SoundManager.Instance?.PlayRandomSound(PropThrowSounds);
        SoundManager.Instance?.PlayRandomReactionSound(ReactionSounds);
        if (root.IsAlive)
            EffectsManager.Instance?.PlayParticleCharacter(root.Position + Vector3.UnitY, root);
    }
}

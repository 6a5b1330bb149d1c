using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Events;

/// <summary>
/// The static hub through which behaviours talk without holding references to each other. Payloads
/// name the object concerned (a character's root transform, its ragdoll animator, a bone handle),
/// never a receiver: every listener compares the payload with its own object. Behaviours subscribe
/// in <c>OnEnable</c> and unsubscribe in <c>OnDisable</c> with the same handler. Main thread only.
/// </summary>
public static class EventManager
{
    /// <summary>The equipped weapon in the preferences has just changed (raised after it is stored).</summary>
    public static readonly EventChannel OnWeaponSelect = new("OnWeaponSelect");

    /// <summary>The player's rig reached the end of the level's path.</summary>
    public static readonly EventChannel OnLevelComplete = new("OnLevelComplete");

    public static class ForceEvents
    {
        /// <summary>The bone that is pushed; the object that pushes (the weapon's tip).</summary>
        public static readonly EventChannel<BoneHandle, Transform> ApplyForce = new("ForceEvents.ApplyForce");

        /// <summary>The bone that is punched; the punching object.</summary>
        public static readonly EventChannel<BoneHandle, Transform> ApplyForcePunch = new("ForceEvents.ApplyForcePunch");

        /// <summary>The bone; the object that pushes; the force amount.</summary>
        public static readonly EventChannel<BoneHandle, Transform, float> ApplyCustomForce = new("ForceEvents.ApplyCustomForce");
    }

    public static class HitEvents
    {
        /// <summary>The root transform of the character that takes one hit of damage.</summary>
        public static readonly EventChannel<Transform> OnCharacterHit = new("HitEvents.OnCharacterHit");

        /// <summary>The ragdoll animator of the character that has just died; raised before <see cref="CharacterCut"/> for the same character.</summary>
        public static readonly EventChannel<RagdollAnimator> CharacterDeath = new("HitEvents.CharacterDeath");

        /// <summary>The ragdoll animator of the character that a weapon has just grabbed.</summary>
        public static readonly EventChannel<RagdollAnimator> CharacterDragged = new("HitEvents.CharacterDragged");

        /// <summary>The character that was struck (the others react to it); a reaction duration that current listeners ignore.</summary>
        public static readonly EventChannel<Transform, float> LookAt = new("HitEvents.LookAt");

        /// <summary>The root transform of the character that has just been frozen.</summary>
        public static readonly EventChannel<Transform> CharacterFreeze = new("HitEvents.CharacterFreeze");

        /// <summary>The root transform of the frozen character that is to shatter.</summary>
        public static readonly EventChannel<Transform> CharacterCut = new("HitEvents.CharacterCut");

        /// <summary>An attacker reached the player.</summary>
        public static readonly EventChannel OnPlayerHit = new("HitEvents.OnPlayerHit");
    }

    public static class Movement
    {
        /// <summary>The current stage is cleared: the rig is to move on. Raised before the level advances its stage number.</summary>
        public static readonly EventChannel MoveToNextStage = new("Movement.MoveToNextStage");
    }

    public static class HitEnablerEvents
    {
        /// <summary>The rope kind of the rope weapon that has just started.</summary>
        public static readonly EventChannel<RopeType> Init = new("HitEnablerEvents.Init");

        /// <summary>The root transform of the grabbed character; the grabbed bone.</summary>
        public static readonly EventChannel<Transform, BoneId> ActivateHitMesh = new("HitEnablerEvents.ActivateHitMesh");

        /// <summary>The grab has ended: hide the hit area shown for it.</summary>
        public static readonly EventChannel DeactivateHitMesh = new("HitEnablerEvents.DeactivateHitMesh");
    }

    public static class CameraEvents
    {
        /// <summary>Shake the camera with its configured strength.</summary>
        public static readonly EventChannel ShakeCamera = new("CameraEvents.ShakeCamera");
    }

    public static class UIEvents
    {
        /// <summary>A panel has opened.</summary>
        public static readonly EventChannel UI_Opened = new("UIEvents.UI_Opened");

        /// <summary>A panel has closed.</summary>
        public static readonly EventChannel UI_Closed = new("UIEvents.UI_Closed");
    }

    /// <summary>Every channel, in the order above.</summary>
    internal static IReadOnlyList<EventChannelBase> AllChannels { get; } =
    [
        OnWeaponSelect,
        OnLevelComplete,
        ForceEvents.ApplyForce,
        ForceEvents.ApplyForcePunch,
        ForceEvents.ApplyCustomForce,
        HitEvents.OnCharacterHit,
        HitEvents.CharacterDeath,
        HitEvents.CharacterDragged,
        HitEvents.LookAt,
        HitEvents.CharacterFreeze,
        HitEvents.CharacterCut,
        HitEvents.OnPlayerHit,
        Movement.MoveToNextStage,
        HitEnablerEvents.Init,
        HitEnablerEvents.ActivateHitMesh,
        HitEnablerEvents.DeactivateHitMesh,
        CameraEvents.ShakeCamera,
        UIEvents.UI_Opened,
        UIEvents.UI_Closed,
    ];
}

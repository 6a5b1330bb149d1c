using Knockabout.Engine.Animation;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;
using Knockabout.Game.Events;
using Knockabout.Game.Props;

namespace Knockabout.Game.Characters;

/// <summary>
/// Makes a dead character's flying body a projectile: every prop it touches reacts, and the first
/// other character it strikes takes a hit (and, on its last point, is knocked over and thrown).
/// Inert while its own character lives.
/// </summary>
public sealed class CharacterCollisions : Behaviour, IBoneCollisionReceiver
{
    /// <summary>Strength of the throw given to a character that a body strikes dead.</summary>
    public const float StrikeForce = 15f;

    public static readonly ClipType[] StrikeSounds = [ClipType.Ouch, ClipType.Impact3, ClipType.Impact5];

    /// <summary>The character is dead: its body now acts as a projectile.</summary>
    public bool isHitted;

    /// <summary>Characters this body has struck; only the first strike counts.</summary>
    public int hits;

    protected override void OnEnable() => EventManager.HitEvents.CharacterDeath.Subscribe(SetIsHit);

    protected override void OnDisable() => EventManager.HitEvents.CharacterDeath.Unsubscribe(SetIsHit);

    public void SetIsHit(RagdollAnimator obj)
    {
        if (obj.SceneObject == SceneObject)
            isHitted = true;
    }

    public void OnBoneCollision(BoneHandle bone, Collision collision)
    {
        if (!isHitted)
            return;
        var other = collision.OtherObject;
        if (other.CompareTag("Prop") && other.GetComponent<IInteractable>() is { } prop)
            prop.Interact(Transform.Position - other.Transform.Position);
        if (hits > 0 || collision.OtherLayer != GameLayers.RagdollCharacter)
            return;
        if (BoneHandle.Find(other) is not { } struck || struck.Ragdoll.GetComponent<CharacterStates>() is not { } states)
            return;
        var root = struck.Ragdoll.Transform;
        if (states.health == 1)
        {
            var ragdoll = struck.Ragdoll;
            ragdoll.SwitchToFalling();
            ragdoll.FadeMusclePower(0f, 0.7f, 0f, false);
            ragdoll.GetComponent<Animator>()?.CrossFadeInFixedTime(CharacterAnimations.FallState, 0.25f);
            EventManager.ForceEvents.ApplyCustomForce.Raise(struck, Transform, StrikeForce);
            SoundManager.Instance?.PlayRandomReactionSound(StrikeSounds);
        }
        EventManager.HitEvents.OnCharacterHit.Raise(root);
        EventManager.HitEvents.LookAt.Raise(root, 1f);
        hits++;
    }
}

using System.Collections;
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Engine.Tweening;
using Knockabout.Game.Events;
using Knockabout.Game.Flow;

namespace Knockabout.Game.Characters;

/// <summary>
/// A character's life state and health in whole hit points, on its root object (next to its
/// ragdoll animator). Every hit event names a character by its root transform; the character
/// named takes one point, and the last point kills it: 10 cash, the death event with its own
/// ragdoll animator, an emoji. A surviving character plays its hit reaction for a second. Only the
/// cash counter writes cash: without one (a scene with no HUD) a kill pays nothing. A surviving
/// character of flesh also flinches: its upper body is jolted back, away from the player.
/// </summary>
public sealed class CharacterStates : Behaviour
{
    /// <summary>Cash paid for each character killed by damage.</summary>
    public const int KillReward = 10;

    /// <summary>Real seconds the hit reaction plays before the previous state resumes.</summary>
    public const float HitReactionSeconds = 1f;

    /// <summary>
    /// Speed, in metres a second, at which a hit the character survives knocks its chest back,
    /// away from the player (the head a third more): with the reaction pose the body flinches
    /// at once, and its muscles bring it back.
    /// </summary>
    public const float FlinchSpeed = 3f;

    /// <summary>Seconds over which the flinch is given: a jolt, not a push.</summary>
    public const float FlinchSeconds = 0.06f;

    private static readonly BoneId[] s_flinchBones = [BoneId.Spine, BoneId.Chest, BoneId.Head];

    private static readonly EmojiType[] s_deathEmojis = Enum.GetValues<EmojiType>();

    public CharacterState currentState = CharacterState.Active;

    /// <summary>The health the character had when it was activated: the health bar's denominator.</summary>
    public int totalHealth;

    /// <summary>Hit points left; 1 means the next hit kills.</summary>
    public int health = 1;

    private Routine? _hitReaction;
    private int _resumeState;

    public CharacterState GetCurrentState() => currentState;

    public void SetCharacterState(CharacterState state) => currentState = state;

    public bool IsDead => currentState == CharacterState.Dead;

    protected override void OnEnable()
    {
        EventManager.HitEvents.OnCharacterHit.Subscribe(GetDamage);
        totalHealth = health;
    }

    protected override void OnDisable() => EventManager.HitEvents.OnCharacterHit.Unsubscribe(GetDamage);

    /// <summary>Listener of <c>HitEvents.OnCharacterHit</c>: one point of damage when <paramref name="character"/> is this character's root.</summary>
    public void GetDamage(Transform character)
    {
        if (character != Transform)
            return;
        if (health <= 0)
            return;
        var old = health;
        health--;
        if (old != 1 || currentState == CharacterState.Dead)
        {
            PlayHitAnim();
            return;
        }
        CashManager.Instance?.PopCash(KillReward, Transform);
        currentState = CharacterState.Dead;
        // Every listener takes the ragdoll as the dead character's name; a template without one
        // is broken, and its death is reported instead of announced with nobody named.
        if (GetComponent<RagdollAnimator>() is { } ragdoll)
            EventManager.HitEvents.CharacterDeath.Raise(ragdoll);
        else
            Log.Error($"'{Name}' died without a RagdollAnimator on its root; its death is not announced.");
        FindEmojiPlayer()?.PlayRandomEmoji(Transform, s_deathEmojis);
    }

    /// <summary>
    /// Plays "HitReaction" on the character's animator with the tweens that move the character
    /// paused; after a second of real time the state it played before and the tweens go on.
    /// </summary>
    public void PlayHitAnim()
    {
        var animator = GetComponent<Animator>();
        if (animator is null || !IsActiveAndEnabled)
            return;
        // A hit during the reaction keeps the state from before the first hit, or the character
        // would return to the reaction itself.
        var previous = _hitReaction is { IsRunning: true } ? _resumeState : animator.GetCurrentStateHash(0);
        _resumeState = previous;
        // Freezes whatever moves the character, such as an attacker's walk at the player.
        Tweens.Pause(Transform);
        animator.Play(nameof(Anims.HitReaction));
        Flinch();
        StopRoutine(_hitReaction);
        _hitReaction = StartRoutine(ResumeAfterHit(animator, previous));
    }

    /// <summary>
    /// The upper body jolted back, away from the camera (where the player's weapons are), so that
    /// the hit shows the moment it lands; the reaction pose alone takes a third of a second to
    /// lean back. Only a standing (animated) character of flesh flinches.
    /// </summary>
    private void Flinch()
    {
        if (currentState != CharacterState.Active || GetComponent<RagdollAnimator>() is not { IsFalling: false } ragdoll)
            return;
        var away = Transform.Position - (Camera.Main?.Transform.Position ?? Transform.Position + Transform.Forward);
        away.Y = 0f;
        away = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : -Transform.Forward;
        foreach (var id in s_flinchBones)
        {
            if (ragdoll.GetBone(id) is { Body: { } body })
                ragdoll.AddImpact(body, away * (id == BoneId.Head ? FlinchSpeed * 4f / 3f : FlinchSpeed), FlinchSeconds, ForceMode.VelocityChange);
        }
    }

    private IEnumerator ResumeAfterHit(Animator animator, int previousState)
    {
        yield return new WaitForSecondsRealtime(HitReactionSeconds);
        if (previousState != 0 && animator.IsAlive)
            animator.Play(previousState);
        if (Transform.IsAlive)
            Tweens.Play(Transform);
    }

    private IEmojiPlayer? FindEmojiPlayer() => Runtime.FindFirst<IEmojiPlayer>();
}

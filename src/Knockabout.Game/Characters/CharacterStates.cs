using System.Collections;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Ragdoll;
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
/// cash counter writes cash: without one (a scene with no HUD) a kill pays nothing.
/// </summary>
public sealed class CharacterStates : Behaviour
{
    /// <summary>Cash paid for each character killed by damage.</summary>
    public const int KillReward = 10;

    /// <summary>Real seconds the hit reaction plays before the previous state resumes.</summary>
    public const float HitReactionSeconds = 1f;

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
        StopRoutine(_hitReaction);
        _hitReaction = StartRoutine(ResumeAfterHit(animator, previous));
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

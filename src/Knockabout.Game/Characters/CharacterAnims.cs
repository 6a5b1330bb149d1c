using Knockabout.Engine.Animation;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Game.Events;

namespace Knockabout.Game.Characters;

/// <summary>
/// Plays a character's resting animation, and makes a living character flinch on its reaction
/// layer for 1.5 s when it sees someone else struck (the struck character itself does not).
/// </summary>
public sealed class CharacterAnims : Behaviour, ICharacterAnimation
{
    /// <summary>Game seconds a reaction lasts after the first strike of a burst.</summary>
    public const float ReactionSeconds = 1.5f;

    /// <summary>Seconds the reaction layer takes to fade in or out.</summary>
    public const float LayerFadeSeconds = 0.2f;

    public Animator? animator;

    /// <summary>The resting animation: authored in the template, then set by the level's spawner.</summary>
    public Anims anim = Anims.StandIdle;

    /// <summary>Index of the animator layer named "ReactionLayer" (−1 when it has none).</summary>
    public int reactionLayer = -1;

    private CharacterStates? _states;
    private Tween? _weightTween;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        _states = GetComponent<CharacterStates>();
    }

    protected override void OnEnable() => EventManager.HitEvents.LookAt.Subscribe(ReactAnim);

    protected override void OnDisable() => EventManager.HitEvents.LookAt.Unsubscribe(ReactAnim);

    protected override void Start()
    {
        reactionLayer = animator?.GetLayerIndex(CharacterAnimations.ReactionLayer) ?? -1;
        PlayAnim(anim);
    }

    /// <summary>Plays the state named after <paramref name="anim"/> at once.</summary>
    public void PlayAnim(Anims anim) => animator?.Play(anim.ToString());

    /// <summary>Stores <paramref name="anim"/> as the resting animation and plays it.</summary>
    public void SetAnim(Anims anim)
    {
        this.anim = anim;
        PlayAnim(anim);
    }

    /// <summary>Listener of <c>HitEvents.LookAt</c>: witnesses react, the struck character and the dead do not. The duration is not used.</summary>
    public void ReactAnim(Transform struck, float duration)
    {
        if (struck == Transform || _states is { currentState: CharacterState.Dead } || animator is null)
            return;
        // A strike during the fade-out must show at full weight, not be overwritten by the fade.
        _weightTween?.Kill();
        _weightTween = null;
        animator.SetLayerWeight(reactionLayer, 1f);
        Invoke(nameof(ResetAnim), ReactionSeconds);
    }

    /// <summary>Fades the reaction layer out and drops every reset still pending (the first reset of a burst ends it).</summary>
    public void ResetAnim()
    {
        LerpLayerWeight(1f, 0f, reactionLayer);
        CancelInvoke(nameof(ResetAnim));
    }

    /// <summary>Tweens the reaction layer's weight from <paramref name="start"/> to <paramref name="target"/> over 0.2 s.</summary>
    public void LerpLayerWeight(float start, float target, int layerIndex)
    {
        _weightTween?.Kill();
        var a = animator;
        if (a is null)
            return;
        _weightTween = Tweens.Value(start, target, LayerFadeSeconds, w => a.SetLayerWeight(reactionLayer, w)).SetTarget(this);
    }
}

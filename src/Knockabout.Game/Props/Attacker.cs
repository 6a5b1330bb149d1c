using System.Collections;
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Engine.Tweening;
using Knockabout.Game.Characters;
using Knockabout.Game.Events;

namespace Knockabout.Game.Props;

/// <summary>
/// A character that walks straight at the player when its stage begins and strikes on arrival, at arm's length:
/// the walk always takes 10 s, whatever the distance. Arriving alive (not dead, not frozen) hits
/// the player, which fails the level; a killed attacker stops where it is and never strikes.
/// </summary>
public sealed class Attacker : Behaviour, IAttacker
{
    /// <summary>Game seconds the walk to the player takes, whatever the distance.</summary>
    public const float ApproachSeconds = 10f;

    /// <summary>Real seconds from the strike to the camera shake.</summary>
    public const float ShakeDelaySeconds = 1f;

    /// <summary>
    /// How far in front of the player the walk ends: a giant that walked onto the rig's own spot
    /// would swallow the camera, so it stops at arm's length, where its whole body stays in view.
    /// </summary>
    public const float StrikeDistance = 2.2f;

    /// <summary>True: a call with a target sets off at once; false: it only stores the target until <see cref="MoveToTarget()"/>.</summary>
    public bool isInvokeable = true;

    public Animator? anim;

    public CharacterStates? state;

    /// <summary>The last target position given.</summary>
    public Vector3 target;

    /// <summary>The attacker has struck the player.</summary>
    public bool _attacked;

    /// <summary>Horizontal distance from the target at which the walk ends (an attacker already nearer stays where it is).</summary>
    public float strikeDistance = StrikeDistance;

    protected override void Awake()
    {
        anim ??= GetComponent<Animator>();
        state ??= GetComponent<CharacterStates>();
    }

    protected override void OnEnable() => EventManager.HitEvents.CharacterDeath.Subscribe(Stop);

    protected override void OnDisable() => EventManager.HitEvents.CharacterDeath.Unsubscribe(Stop);

    /// <summary>Starts the walk towards <paramref name="target"/> (the rig's position), or only stores it when not invokeable.</summary>
    public void MoveToTarget(Vector3 target)
    {
        this.target = target;
        if (!isInvokeable)
            return;
        Approach();
    }

    /// <summary>Starts the walk towards the stored target; for designer callbacks.</summary>
    public void MoveToTarget()
    {
        isInvokeable = true;
        Approach();
    }

    private void Approach()
    {
        var t = Transform;
        target = new Vector3(target.X, t.Position.Y, target.Z);
        var toAttacker = t.Position - target;
        var distance = toAttacker.Length();
        if (distance > 1e-4f)
            t.LookAt(target);
        var goal = distance > 1e-4f ? target + toAttacker * (Math.Clamp(strikeDistance, 0f, distance) / distance) : target;
        t.MoveTo(goal, ApproachSeconds).OnComplete(Attack);
        anim?.Play(nameof(Anims.GiantWalk));
    }

    /// <summary>The strike on arrival: only a living, unfrozen attacker hits the player.</summary>
    public void Attack()
    {
        if (state is null || state.currentState != CharacterState.Active)
            return;
        anim?.Play(nameof(Anims.MeleeAttack));
        _attacked = true;
        EventManager.HitEvents.OnPlayerHit.Raise();
        StartRoutine(ShakeAfterStrike());
    }

    private static IEnumerator ShakeAfterStrike()
    {
        yield return new WaitForSecondsRealtime(ShakeDelaySeconds);
        EventManager.CameraEvents.ShakeCamera.Raise();
    }

    /// <summary>Stops the walk (the player was hit); an attacker that has not struck goes back to standing.</summary>
    public void StopTween()
    {
        Tweens.Kill(Transform);
        if (!_attacked)
            anim?.Play(nameof(Anims.StandIdle));
    }

    /// <summary>Listener of <c>HitEvents.CharacterDeath</c>: this attacker's own death stops its walk.</summary>
    public void Stop(RagdollAnimator animator)
    {
        if (animator.SceneObject == SceneObject)
            Tweens.Kill(Transform);
    }
}

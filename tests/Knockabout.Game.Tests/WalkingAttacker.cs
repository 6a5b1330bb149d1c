using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Game.Events;
using Knockabout.Game.Props;

namespace Knockabout.Game.Tests;

/// <summary>
/// An attacker that walks at its target at a steady pace and strikes the player
/// (<c>HitEvents.OnPlayerHit</c>) when it arrives; its walk is a tween of its root transform.
/// </summary>
public sealed class WalkingAttacker : Behaviour, IAttacker
{
    public const float DefaultWalkSeconds = 2f;

    public float WalkSeconds { get; set; } = DefaultWalkSeconds;

    public void MoveToTarget(Vector3 target)
        => Transform.MoveTo(target, WalkSeconds).SetEase(Ease.Linear).OnComplete(() => EventManager.HitEvents.OnPlayerHit.Raise());

    public void StopTween() => Tweens.Kill(Transform);
}

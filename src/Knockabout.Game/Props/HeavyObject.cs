using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Game.Audio;

namespace Knockabout.Game.Props;

/// <summary>A heavy prop: every hit tilts it to <see cref="tiltAngle"/> and rocks it back to where it rested.</summary>
public sealed class HeavyObject : Behaviour, IInteractable
{
    public const float TiltSeconds = 0.15f;
    public const float ReturnSeconds = 0.3f;

    /// <summary>The local rotation of the tilt, Euler degrees.</summary>
    public Vector3 tiltAngle;

    private Vector3 _rest;
    private Tween? _rocking;

    /// <summary>Tilts and rocks back; the direction is not used. Every hit tilts again.</summary>
    public void Interact(Vector3 direction)
    {
        _ = direction;
        // A hit while it still rocks keeps the rest it had before the first one: taking the tilted
        // pose as the rest would leave the prop leaning for good after two quick hits.
        if (_rocking is { IsActive: true })
            _rocking.Kill();
        else
            _rest = Transform.LocalEulerAngles;
        var rest = _rest;
        var s = Tweens.Sequence().SetTarget(Transform);
        s.Append(Transform.LocalRotateTo(tiltAngle, TiltSeconds, RotateMode.Shortest));
        s.Append(Transform.LocalRotateTo(rest, ReturnSeconds, RotateMode.Shortest));
        _rocking = s;
        PropReactions.PlaySound(ClipType.PunchSound);
    }
}

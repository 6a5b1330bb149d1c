using System.Numerics;
using Knockabout.Engine;

namespace Knockabout.Game;

/// <summary>A heavy prop: every hit tilts it to <see cref="tiltAngle"/> and rocks it back to where it rested.</summary>
public sealed class HeavyObject : Behaviour, IInteractable
{
    public const float TiltSeconds = 0.15f;
    public const float ReturnSeconds = 0.3f;

    /// <summary>The local rotation of the tilt, Euler degrees.</summary>
    public Vector3 tiltAngle;

    /// <summary>Tilts and rocks back; the direction is not used. Every hit tilts again.</summary>
    public void Interact(Vector3 direction)
    {
        _ = direction;
        var rest = Transform.LocalEulerAngles;
        Transform.LocalRotateTo(tiltAngle, TiltSeconds, RotateMode.Shortest)
            .OnComplete(() => Transform.LocalRotateTo(rest, ReturnSeconds, RotateMode.Shortest));
        PropReactions.PlaySound(ClipType.PunchSound);
    }
}

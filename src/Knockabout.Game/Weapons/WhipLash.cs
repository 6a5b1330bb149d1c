using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Weapons;

/// <summary>
/// Poses the whip's handle from its animator: while the "hit" state plays, the handle winds back
/// over the shoulder and cracks forward, reaching its aim just as the lash lands; otherwise it rests.
/// </summary>
public sealed class WhipLash : Behaviour
{
    /// <summary>Where in the "hit" state the wind-up ends and the crack forward begins.</summary>
    public const float WindUpEnd = 0.35f;

    /// <summary>How far back the handle winds, in degrees about its side axis.</summary>
    public const float WindUpDegrees = -80f;

    public Animator? whipAnimator;

    /// <summary>The object turned; the handle hangs under it.</summary>
    public Transform? swing;

    protected override void LateUpdate()
    {
        if (swing is null || whipAnimator is null)
            return;
        swing.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Angle(whipAnimator.GetCurrentAnimatorStateInfo()) * MathF.PI / 180f);
    }

    /// <summary>The handle's angle for what the animator plays: back during the wind-up, at rest from the landing on.</summary>
    public static float Angle(AnimatorStateInfo state)
    {
        if (!state.IsName(WhipController.HitState))
            return 0f;
        var n = Math.Clamp(state.NormalizedTime, 0f, 1f);
        if (n >= WhipRig.LandAt)
            return 0f;
        if (n <= WindUpEnd)
            return WindUpDegrees * Ease(n / WindUpEnd);
        return WindUpDegrees * (1f - Ease((n - WindUpEnd) / (WhipRig.LandAt - WindUpEnd)));
    }

    private static float Ease(float t) => t * t * (3f - 2f * t);
}

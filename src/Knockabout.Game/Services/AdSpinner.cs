using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;

namespace Knockabout.Game.Services;

/// <summary>Turns the waiting indicator's ring on real time, so it turns while an ad holds game time.</summary>
public sealed class AdSpinner : Behaviour
{
    /// <summary>Degrees a real second.</summary>
    public const float Speed = 300f;

    public Transform? ring;

    private float _angle;

    protected override void Update()
    {
        if (ring is null)
            return;
        _angle = (_angle - Speed * Time.UnscaledDeltaTime) % 360f;
        ring.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, _angle));
    }
}

using System.Collections;
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Game.Events;

namespace Knockabout.Game.Effects;

/// <summary>
/// Jolts the camera it sits on whenever <c>CameraEvents.ShakeCamera</c> is raised. Every raise
/// starts a shake of its own; overlapping shakes each write the position every frame and each puts
/// the camera back at the position captured on activation when it ends.
/// </summary>
public sealed class CameraShake : Behaviour
{
    /// <summary>Game seconds one shake lasts.</summary>
    public float duration = 0.25f;

    /// <summary>The largest offset on x and y at the start of a shake, in scene units.</summary>
    public float magnitude = 0.1f;

    /// <summary>How fast the offset dies down over the shake.</summary>
    public float reduceFactor = 0.5f;

    public Vector3 originalPosition;

    // The jolts draw from their own stream, so shaking never changes what the rest of the game draws.
    private readonly Rng _random = new(ShakeSeed);

    private const int ShakeSeed = 0x5A4E;

    protected override void OnEnable()
    {
        originalPosition = Transform.LocalPosition;
        EventManager.CameraEvents.ShakeCamera.Subscribe(TriggerShake);
    }

    protected override void OnDisable()
    {
        EventManager.CameraEvents.ShakeCamera.Unsubscribe(TriggerShake);
        // Deactivation stops the running shakes; the camera must not stay where the last one left it.
        Transform.LocalPosition = originalPosition;
    }

    public void TriggerShake() => StartRoutine(Shake(duration, magnitude, reduceFactor));

    private IEnumerator Shake(float length, float strength, float reduce)
    {
        var elapsed = 0f;
        var m = strength;
        var random = _random;
        while (true)
        {
            if (elapsed >= length)
            {
                Transform.LocalPosition = originalPosition;
                yield break;
            }
            var rx = random.Range(-1f, 1f);
            var ry = random.Range(-1f, 1f);
            Transform.LocalPosition = originalPosition + new Vector3(rx * m, ry * m, 0f);
            var t = Math.Clamp(elapsed / length * reduce, 0f, 1f);
            m *= 1f - t;
            elapsed += Time.DeltaTime;
            yield return null;
        }
    }
}

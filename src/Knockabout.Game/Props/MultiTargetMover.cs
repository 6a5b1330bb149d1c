using System.Collections;
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;

namespace Knockabout.Game.Props;

/// <summary>
/// Flies its object along a loop of waypoints at a steady speed, turning towards the next one,
/// after a start delay: the flight goes on until <see cref="followPath"/> is cleared.
/// </summary>
public sealed class MultiTargetMover : Behaviour
{
    /// <summary>Distance under which a waypoint counts as reached.</summary>
    public const float ReachDistance = 0.1f;

    /// <summary>The waypoints, visited in order and then again from the first.</summary>
    public Transform[] targetPositions = [];

    /// <summary>Game seconds before the object starts moving.</summary>
    public float startDelay;

    /// <summary>Units per second.</summary>
    public float speed = 5f;

    /// <summary>Turning rate: the share of the remaining turn made per second.</summary>
    public float rotationSpeed = 5f;

    /// <summary>The waypoint being approached.</summary>
    public int currentTargetIndex;

    /// <summary>The object moves; clearing it ends the flight for good.</summary>
    public bool followPath = true;

    protected override void Start() => StartRoutine(Fly());

    private IEnumerator Fly()
    {
        yield return new WaitForSeconds(startDelay);
        while (followPath && targetPositions.Length > 0)
        {
            Step(Time.DeltaTime);
            yield return null;
        }
    }

    /// <summary>One frame of the flight over <paramref name="deltaTime"/> game seconds.</summary>
    private void Step(float deltaTime)
    {
        if ((uint)currentTargetIndex >= (uint)targetPositions.Length)
            currentTargetIndex = 0;
        var waypoint = targetPositions[currentTargetIndex];
        if (waypoint is not { IsAlive: true })
        {
            // A waypoint destroyed with its scenery is skipped rather than flown to.
            Advance();
            return;
        }
        var t = Transform;
        var w = waypoint.Position;
        var position = MathUtil.MoveTowards(t.Position, w, speed * deltaTime);
        t.Position = position;
        var toWaypoint = w - position;
        var distance = toWaypoint.Length();
        var direction = distance > 1e-5f ? toWaypoint / distance : Vector3.Zero;
        if (direction.LengthSquared() >= 1e-10f)
            t.LocalRotation = Quaternion.Slerp(t.LocalRotation, MathUtil.LookRotation(direction, Vector3.UnitY), Math.Clamp(rotationSpeed * deltaTime, 0f, 1f));
        if (distance < ReachDistance)
            Advance();
    }

    private void Advance() => currentTargetIndex = (currentTargetIndex + 1) % targetPositions.Length;
}

using System.Numerics;
using Knockabout.Engine.Haptics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Effects;
using Knockabout.Game.Events;

namespace Knockabout.Game.Characters;

/// <summary>
/// Throws characters: every push on the force channels sends the named bone's ragdoll limp and
/// flying away from the pusher with a random upward lift, and switches its animation controller
/// off a few seconds later so the body stays limp. Deals no damage; the raisers report the hit.
/// Every active handler applies every push.
/// </summary>
public sealed class ForceHandler : Behaviour
{
    public const float LiftMin = 0.5f;
    public const float LiftMax = 1f;
    public const float BodyImpactSeconds = 0.05f;
    public const float BoneImpactSeconds = 0.4f;
    public const float ControllerOffSeconds = 4f;
    public const float DefaultMaxPushSpeed = 12f;

    /// <summary>Strength of a throw or a punch.</summary>
    public float forceAmount;

    /// <summary>
    /// The most speed, in metres a second, that one push gives a body as a whole. The push is an
    /// impulse on every bone, so the lighter the character the faster it would fly, without end;
    /// a push that would go faster is scaled down to this.
    /// </summary>
    public float maxPushSpeed = DefaultMaxPushSpeed;

    protected override void OnEnable()
    {
        EventManager.ForceEvents.ApplyForce.Subscribe(ApplyForce);
        EventManager.ForceEvents.ApplyForcePunch.Subscribe(ApplyForce);
        EventManager.ForceEvents.ApplyCustomForce.Subscribe(ApplyCustomForce);
    }

    protected override void OnDisable()
    {
        EventManager.ForceEvents.ApplyForce.Unsubscribe(ApplyForce);
        EventManager.ForceEvents.ApplyForcePunch.Unsubscribe(ApplyForce);
        EventManager.ForceEvents.ApplyCustomForce.Unsubscribe(ApplyCustomForce);
    }

    public void ApplyForce(BoneHandle bone, Transform pusher) => Push(bone, pusher, forceAmount);

    public void ApplyCustomForce(BoneHandle bone, Transform pusher, float amount) => Push(bone, pusher, amount);

    /// <summary>The push velocity: away from the pusher, with <paramref name="lift"/> × <paramref name="amount"/> added upwards.</summary>
    public static Vector3 PushVelocity(Vector3 bonePosition, Vector3 pusherPosition, float amount, float lift)
    {
        var d = bonePosition - pusherPosition;
        d = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
        return new Vector3(d.X * amount, (d.Y + lift) * amount, d.Z * amount);
    }

    /// <summary>
    /// <paramref name="v"/>, scaled down when the two impacts together (every bone once, the hit bone
    /// once more) would change the speed of <paramref name="ragdoll"/>'s centre of mass by more than <paramref name="maxSpeed"/>.
    /// </summary>
    public static Vector3 Limited(Vector3 v, RagdollAnimator ragdoll, float maxSpeed)
    {
        var mass = 0f;
        var bodies = 0;
        foreach (var body in ragdoll.RigidBodies)
        {
            if (!body.IsAlive)
                continue;
            mass += body.Mass;
            bodies++;
        }
        if (mass <= 0f)
            return v;
        var speed = v.Length() * (bodies + 1) / mass;
        return speed > maxSpeed ? v * (maxSpeed / speed) : v;
    }

    private void Push(BoneHandle? bone, Transform? pusher, float amount)
    {
        if (bone is null || !bone.Transform.IsAlive || !bone.Ragdoll.IsAlive || pusher is null || !pusher.IsAlive)
            return;
        var lift = Runtime.Random.Range(LiftMin, LiftMax);
        var ragdoll = bone.Ragdoll;
        var v = PushVelocity(bone.Transform.Position, pusher.Position, amount, lift);
        v = Limited(v, ragdoll, maxPushSpeed);
        ragdoll.SwitchToFalling();
        ragdoll.AddImpactToAll(v, BodyImpactSeconds, ForceMode.Impulse);
        ragdoll.AddImpact(bone.Body, v, BoneImpactSeconds, ForceMode.Impulse);
        ragdoll.DisableAnimationControllerAfter(ControllerOffSeconds);
        VibrationManager.Instance?.PlayHaptics(HapticKind.Warning);
    }
}

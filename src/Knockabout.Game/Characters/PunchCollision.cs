using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Characters;

/// <summary>
/// Throws its character the first time one of its bones touches a punching collider (tagged
/// "Hit" or "Breakable") once it is dead: the body goes limp, is pushed hard away from what
/// touched it and spins. Once in the character's life; it deals no damage (the punch itself does).
/// </summary>
public sealed class PunchCollision : Behaviour, IBoneCollisionReceiver
{
    public const string HitTag = "Hit";
    public const string BreakableTag = "Breakable";

    /// <summary>Scale of the bone's push: metres of offset from the puncher to metres a second.</summary>
    public const float BonePush = 100f;
    public const float BonePushSeconds = 0.4f;
    public const float LimpMultiplier = 0.01f;
    public const float LimpSeconds = 0.01f;
    public const float FallPower = 60f;
    public const float FallSeconds = 0.4f;
    public const float FallBodyPush = 1f;
    public const float FallForward = 10f;
    public const float Spin = 5000f;
    public const float SpinRange = 3f;
    public const float Drift = 50f;
    public const float DriftForward = 250f;

    /// <summary>The throw has happened; never reset.</summary>
    public bool isAlreadyCollided;

    public void OnBoneCollision(BoneHandle bone, Collision collision)
    {
        var other = collision.OtherObject;
        if (isAlreadyCollided || !(other.CompareTag(HitTag) || other.CompareTag(BreakableTag)))
            return;
        // A character the punch leaves alive stays where it is: thrown limp with points to spare it
        // can land out of sight, and its stage could no longer be cleared. The arm's contact comes
        // first (the arm is older than any character), so a killing punch finds it dead here.
        if (GetComponent<CharacterStates>() is { IsDead: false })
            return;
        isAlreadyCollided = true;
        Log.Info("Collided " + bone.SceneObject.Name);
        Log.Info("Character Collided with " + other.Name);
        if (BoneHandle.On(bone.SceneObject) is not { } handle)
            return;
        var rng = Runtime.Random;
        var d = handle.Transform.Position - other.Transform.Position;
        var u1 = rng.Range(-0.2f, 0.1f);
        var ragdoll = handle.Ragdoll;
        ragdoll.SwitchToFalling();
        ragdoll.AddImpact(handle.Body, new Vector3(d.X * BonePush, (d.Y + u1) * BonePush, d.Z * BonePush), BonePushSeconds, ForceMode.Impulse);
        ragdoll.FadeMuscleMultiplier(LimpMultiplier, LimpSeconds);
        var u2 = rng.Range(-0.5f, 2f);
        var u3 = rng.Range(0.5f, 1f);
        var right = d.X > 0f;
        ragdoll.ApplyFallImpact(new Vector3(right ? -u3 : u3, u2, FallForward), FallPower, FallSeconds, FallBodyPush);
        foreach (var body in ragdoll.RigidBodies)
        {
            body.Drag = 0f;
            body.AddTorque(new Vector3(rng.Range(-SpinRange, SpinRange), rng.Range(-SpinRange, SpinRange), rng.Range(-SpinRange, SpinRange)) * Spin, ForceMode.Acceleration);
            var x = right ? rng.Range(0f, 5f) : rng.Range(-5f, 0f);
            body.AddForce(new Vector3(x * Drift, rng.Range(-0.5f, 0f) * Drift, DriftForward), ForceMode.Acceleration);
        }
    }
}

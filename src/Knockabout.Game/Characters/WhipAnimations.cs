using Knockabout.Engine.Animation;
using Knockabout.Engine.Ragdoll;
using static Knockabout.Game.Characters.PoseLibrary;

namespace Knockabout.Game.Characters;

/// <summary>
/// The whip model's animation controller. The model binds its arm and handle to the right-arm
/// bones (upper arm: the shoulder pivot, lower arm: the forearm, hand: the handle). "hit" lashes
/// once and calls <c>ButtonDown</c> on the model's behaviours when the lash lands; "idle" sways.
/// </summary>
public static class WhipAnimations
{
    public const string Idle = "idle";
    public const string Hit = "hit";
    public const string LashEvent = "ButtonDown";

    /// <summary>Seconds from the start of "hit" to the lash landing.</summary>
    public const float LashTime = 0.3f;

    private const float HitLength = 0.45f;

    public static void Register(Animator animator)
    {
        animator.AddState(Idle, new PoseClip(Idle, 2f)
            .AddKey(0, new PoseKey().RightArm(V(-30), V(-10)))
            .Swing(BoneId.RightUpperArm, V(4, 0, 2))
            .Swing(BoneId.RightHand, V(5), cycles: 2));
        animator.AddState(Hit, Once(Hit, HitLength,
                new PoseKey().RightArm(V(-30), V(-10)),
                new PoseKey().RightArm(V(-165), V(-80), V(35)),
                new PoseKey().RightArm(V(-55), V(0), V(-25)),
                new PoseKey().RightArm(V(-45), V(-5), V(-15))))
            .AddEvent(LashTime / HitLength, LashEvent);
        animator.SetDefaultState(Idle);
    }
}

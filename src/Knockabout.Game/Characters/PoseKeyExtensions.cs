using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Ragdoll;

namespace Knockabout.Game.Characters;

/// <summary>
/// Authoring shorthands for key poses. Angles are degrees in each bone's parent frame: X bends
/// forward (a negative X lifts an arm or thigh forward, a positive X bends a knee), Z lifts a limb
/// out to the side, Y twists. Right-side values are given mirrored, so the same numbers on both
/// sides give a symmetric pose.
/// </summary>
internal static class PoseKeyExtensions
{
    private static Vector3 Mirror(Vector3 v) => new(v.X, -v.Y, -v.Z);

    public static PoseKey LeftArm(this PoseKey k, Vector3 upper, Vector3 lower, Vector3 hand = default)
    {
        k[BoneId.LeftUpperArm] = upper;
        k[BoneId.LeftLowerArm] = lower;
        k[BoneId.LeftHand] = hand;
        return k;
    }

    public static PoseKey RightArm(this PoseKey k, Vector3 upper, Vector3 lower, Vector3 hand = default)
    {
        k[BoneId.RightUpperArm] = Mirror(upper);
        k[BoneId.RightLowerArm] = Mirror(lower);
        k[BoneId.RightHand] = Mirror(hand);
        return k;
    }

    public static PoseKey Arms(this PoseKey k, Vector3 upper, Vector3 lower, Vector3 hand = default)
        => k.LeftArm(upper, lower, hand).RightArm(upper, lower, hand);

    public static PoseKey LeftLeg(this PoseKey k, Vector3 upper, Vector3 lower, Vector3 foot = default)
    {
        k[BoneId.LeftUpperLeg] = upper;
        k[BoneId.LeftLowerLeg] = lower;
        k[BoneId.LeftFoot] = foot;
        return k;
    }

    public static PoseKey RightLeg(this PoseKey k, Vector3 upper, Vector3 lower, Vector3 foot = default)
    {
        k[BoneId.RightUpperLeg] = Mirror(upper);
        k[BoneId.RightLowerLeg] = Mirror(lower);
        k[BoneId.RightFoot] = Mirror(foot);
        return k;
    }

    public static PoseKey Legs(this PoseKey k, Vector3 upper, Vector3 lower, Vector3 foot = default)
        => k.LeftLeg(upper, lower, foot).RightLeg(upper, lower, foot);

    public static PoseKey Spine(this PoseKey k, float x, float y = 0f, float z = 0f) => k.Set(BoneId.Spine, x, y, z);

    public static PoseKey Chest(this PoseKey k, float x, float y = 0f, float z = 0f) => k.Set(BoneId.Chest, x, y, z);

    public static PoseKey Head(this PoseKey k, float x, float y = 0f, float z = 0f) => k.Set(BoneId.Head, x, y, z);

    /// <summary>Lowers (or with a negative value raises) the hips by some units.</summary>
    public static PoseKey Drop(this PoseKey k, float units)
    {
        k.PelvisOffset = new Vector3(k.PelvisOffset.X, -units, k.PelvisOffset.Z);
        return k;
    }

    /// <summary>Turns the whole body about the hips.</summary>
    public static PoseKey Body(this PoseKey k, float x, float y = 0f, float z = 0f)
    {
        k.PelvisEuler = new Vector3(x, y, z);
        return k;
    }

    // Elbows, knees and ankles are hinges about X: the ragdoll cannot follow what a key asks of
    // them about other axes. Each pair is (hinge, the bone above it), lowest first, so a foot's
    // share reaches the knee before the knee's goes on to the hip.
    private static readonly (BoneId Hinge, BoneId Above)[] s_hinges =
    [
        (BoneId.LeftLowerArm, BoneId.LeftUpperArm), (BoneId.RightLowerArm, BoneId.RightUpperArm),
        (BoneId.LeftFoot, BoneId.LeftLowerLeg), (BoneId.RightFoot, BoneId.RightLowerLeg),
        (BoneId.LeftLowerLeg, BoneId.LeftUpperLeg), (BoneId.RightLowerLeg, BoneId.RightUpperLeg),
    ];

    /// <summary>
    /// Keeps the limb where the key puts it but bends each hinge only about its axis: the rest of
    /// its rotation moves to the bone above (crossed arms twist the upper arm and bend the elbow),
    /// so the ragdoll's joints can reach the pose.
    /// </summary>
    public static PoseKey FitHinges(this PoseKey k)
    {
        foreach (var (hinge, above) in s_hinges)
        {
            var euler = k[hinge];
            if (euler.Y == 0f && euler.Z == 0f)
                continue;
            var q = MathUtil.FromEulerDegrees(euler);
            // The same rotation with w ≥ 0, so the bend comes out between −180 and 180 degrees.
            if (q.W < 0f)
                q = -q;
            // Swing-twist about X: q = swing * twist, the twist being the hinge's own bend.
            var bend = new Quaternion(q.X, 0f, 0f, q.W);
            // Swung half a turn with no bend left: the whole rotation goes to the bone above.
            var twist = bend.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.Normalize(bend);
            var swing = q * Quaternion.Conjugate(twist);
            k[above] = Degrees(MathUtil.FromEulerDegrees(k[above]) * swing);
            // The bend's angle straight from the twist: Euler angles past 90 degrees come back as another triple.
            k[hinge] = new Vector3(2f * MathF.Atan2(twist.X, twist.W) * MathUtil.Rad2Deg, 0f, 0f);
        }
        return k;
    }

    // Euler degrees in -180..180, the range the keys are written in.
    private static Vector3 Degrees(Quaternion q)
    {
        var e = MathUtil.ToEulerDegrees(q);
        static float Wrap(float a) => a > 180f ? a - 360f : a;
        return new Vector3(Wrap(e.X), Wrap(e.Y), Wrap(e.Z));
    }
}

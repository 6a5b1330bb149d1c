using System.Numerics;
using Knockabout.Engine;

namespace Knockabout.Game;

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

    /// <summary>Mirror of a left-side amplitude for the same bone pair on the right.</summary>
    public static Vector3 Mirrored(this Vector3 v) => Mirror(v);
}

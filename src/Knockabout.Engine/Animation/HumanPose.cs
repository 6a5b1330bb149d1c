using System.Numerics;
using Knockabout.Engine.Ragdoll;

namespace Knockabout.Engine.Animation;

/// <summary>
/// A humanoid pose as the animator produces it and the ragdoll follows it. Rotations are per bone,
/// relative to the bone's bind orientation and expressed in its parent bone's frame (identity
/// everywhere is the bind pose: standing upright, facing +Z, arms hanging at the sides). The pelvis
/// carries an offset and rotation relative to the character root.
/// </summary>
public sealed class HumanPose
{
    public const int BoneCount = 16;

    public HumanPose() => Reset();

    public Quaternion[] LocalRotations { get; } = new Quaternion[BoneCount];

    /// <summary>The pelvis's displacement from its bind position, in the character root's frame.</summary>
    public Vector3 PelvisOffset { get; set; }

    /// <summary>The pelvis's rotation relative to the character root.</summary>
    public Quaternion PelvisRotation { get; set; } = Quaternion.Identity;

    public Quaternion this[BoneId bone]
    {
        get => LocalRotations[(int)bone];
        set => LocalRotations[(int)bone] = value;
    }

    public void Reset()
    {
        Array.Fill(LocalRotations, Quaternion.Identity);
        PelvisOffset = Vector3.Zero;
        PelvisRotation = Quaternion.Identity;
    }

    public void CopyFrom(HumanPose other)
    {
        Array.Copy(other.LocalRotations, LocalRotations, BoneCount);
        PelvisOffset = other.PelvisOffset;
        PelvisRotation = other.PelvisRotation;
    }

    /// <summary>Blends towards <paramref name="other"/> by t (0 keeps this pose).</summary>
    public void BlendTowards(HumanPose other, float t)
    {
        for (var i = 0; i < BoneCount; i++)
            LocalRotations[i] = Quaternion.Slerp(LocalRotations[i], other.LocalRotations[i], t);
        PelvisOffset = Vector3.Lerp(PelvisOffset, other.PelvisOffset, t);
        PelvisRotation = Quaternion.Slerp(PelvisRotation, other.PelvisRotation, t);
    }
}

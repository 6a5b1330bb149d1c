using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Ragdoll;

namespace Knockabout.Engine.Animation;

/// <summary>
/// A key pose of a <see cref="PoseClip"/>: joint rotations as Euler angles in degrees (applied Z,
/// then X, then Y, as <see cref="MathUtil.FromEulerDegrees(Vector3)"/>), relative to the bind pose
/// and in the parent bone's frame, plus the pelvis's offset and rotation relative to the character
/// root. Bones that are never set stay in their bind orientation.
/// </summary>
public sealed class PoseKey
{
    private readonly Vector3[] _euler = new Vector3[HumanPose.BoneCount];

    /// <summary>The angles of one bone in degrees.</summary>
    public Vector3 this[BoneId bone]
    {
        get => _euler[(int)bone];
        set => _euler[(int)bone] = value;
    }

    /// <summary>Pelvis displacement in the root's frame, in units.</summary>
    public Vector3 PelvisOffset { get; set; }

    /// <summary>Pelvis rotation relative to the root, Euler degrees.</summary>
    public Vector3 PelvisEuler { get; set; }

    public PoseKey Set(BoneId bone, float x, float y = 0f, float z = 0f)
    {
        _euler[(int)bone] = new Vector3(x, y, z);
        return this;
    }

    /// <summary>Adds to the angles already set on a bone.</summary>
    public PoseKey Add(BoneId bone, float x, float y = 0f, float z = 0f)
    {
        _euler[(int)bone] += new Vector3(x, y, z);
        return this;
    }

    public PoseKey Pelvis(Vector3 offset, Vector3 euler)
    {
        PelvisOffset = offset;
        PelvisEuler = euler;
        return this;
    }

    public PoseKey Copy()
    {
        var k = new PoseKey { PelvisOffset = PelvisOffset, PelvisEuler = PelvisEuler };
        Array.Copy(_euler, k._euler, _euler.Length);
        return k;
    }

    /// <summary>The pose as the animator outputs it.</summary>
    public void WriteTo(HumanPose pose)
    {
        for (var i = 0; i < HumanPose.BoneCount; i++)
            pose.LocalRotations[i] = _euler[i] == Vector3.Zero ? Quaternion.Identity : MathUtil.FromEulerDegrees(_euler[i]);
        pose.PelvisOffset = PelvisOffset;
        pose.PelvisRotation = PelvisEuler == Vector3.Zero ? Quaternion.Identity : MathUtil.FromEulerDegrees(PelvisEuler);
    }
}

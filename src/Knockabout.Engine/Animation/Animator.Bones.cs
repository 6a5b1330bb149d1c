using System.Numerics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Animation;

public sealed partial class Animator
{
    private readonly Transform?[] _bones = new Transform?[HumanPose.BoneCount];
    private readonly Quaternion[] _bindRotations = new Quaternion[HumanPose.BoneCount];
    private Vector3 _pelvisBindPosition;

    /// <summary>
    /// Whether the pose is written into the bound bone transforms after each evaluation. Switch it
    /// off while a ragdoll moves the bones and only reads <see cref="Pose"/>.
    /// </summary>
    public bool ApplyPoseToBones { get; set; } = true;

    public bool HasBoundBones => _bones.Any(b => b is not null);

    /// <summary>
    /// Binds bone transforms: their current local rotations become the bind pose, and the pelvis's
    /// local position its bind position. The pelvis offset is added in the pelvis's parent frame, so
    /// the pelvis should hang straight under the character root.
    /// </summary>
    public void BindBones(IReadOnlyDictionary<BoneId, Transform> bones)
    {
        Array.Clear(_bones);
        foreach (var (id, t) in bones)
        {
            _bones[(int)id] = t;
            _bindRotations[(int)id] = t.LocalRotation;
            if (id == BoneId.Pelvis)
                _pelvisBindPosition = t.LocalPosition;
        }
        ApplyToBones();
    }

    public Transform? GetBoneTransform(BoneId bone) => _bones[(int)bone];

    private void ApplyToBones()
    {
        if (!ApplyPoseToBones)
            return;
        for (var i = 0; i < HumanPose.BoneCount; i++)
        {
            var t = _bones[i];
            if (t is null || !t.IsAlive)
                continue;
            if (i == (int)BoneId.Pelvis)
            {
                t.LocalPosition = _pelvisBindPosition + Pose.PelvisOffset;
                t.LocalRotation = Pose.PelvisRotation * Pose.LocalRotations[i] * _bindRotations[i];
            }
            else
                t.LocalRotation = Pose.LocalRotations[i] * _bindRotations[i];
        }
    }
}

using System.Numerics;

namespace Knockabout.Engine.Ragdoll;

public partial class RagdollAnimator
{
    /// <summary>
    /// Puts every attached bone at once where the current animated pose places it (the pose of
    /// <see cref="PoseSource"/> as it is now, so play the state first), with its body at rest. The
    /// body shows the pose from the very next picture instead of moving into it over the following
    /// physics steps, as a character just placed in a scene should. Detached bones stay where they
    /// are; while the ragdoll holds (switched off) only the bone transforms move.
    /// </summary>
    public void SnapToPose()
    {
        if (!IsBuilt || IsDestroyed)
            return;
        ComputeTargets();
        foreach (var s in _states)
        {
            if (s.Handle.IsDetached)
                continue;
            // The transform leads: the body is teleported to it before the next step.
            s.Handle.Transform.SetPositionAndRotation(s.TargetPivot, s.TargetRotation);
            var body = s.Handle.Body;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>
    /// Where the animated pose of <see cref="PoseSource"/> places the pivot of <paramref name="bone"/>
    /// now, in world space: the place its muscles and the anchor pull it to. Bones the layout lacks
    /// answer the root's position.
    /// </summary>
    public Vector3 GetPosePosition(BoneId bone)
    {
        if (!IsBuilt || IsDestroyed)
            return Transform.Position;
        ComputeTargets();
        foreach (var s in _states)
        {
            if (s.Layout.Bone == bone)
                return s.TargetPivot;
        }
        return Transform.Position;
    }
}

namespace Knockabout.Engine.Ragdoll;

/// <summary>How a bone is jointed to its parent.</summary>
public enum RagdollJointKind
{
    /// <summary>A ball socket with a cone limit on the bone's axis and a twist limit about it (spine, neck, shoulders, hips, wrists).</summary>
    BallSocket,

    /// <summary>A limited hinge about <see cref="RagdollBoneLayout.HingeAxis"/> (elbows, knees, ankles).</summary>
    Hinge,
}

namespace Knockabout.Engine.Ragdoll;

/// <summary>The body bones of a humanoid ragdoll.</summary>
public enum BoneId
{
    Pelvis,
    Spine,
    Chest,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}

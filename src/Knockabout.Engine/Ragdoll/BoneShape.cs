namespace Knockabout.Engine.Ragdoll;

/// <summary>The collision shape of one ragdoll bone.</summary>
public enum BoneShape
{
    Capsule,
    Box,
    Sphere,
}

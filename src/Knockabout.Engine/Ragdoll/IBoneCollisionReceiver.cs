using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Ragdoll;

/// <summary>
/// Implemented by behaviours on a ragdoll's root object to hear every collision that one of its bone
/// colliders enters, with the bone's handle. Called inside the fixed step, after the physics step.
/// </summary>
public interface IBoneCollisionReceiver
{
    void OnBoneCollision(BoneHandle bone, Collision collision);
}

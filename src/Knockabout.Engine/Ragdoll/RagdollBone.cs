using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Internal;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Ragdoll;

/// <summary>Marks a ragdoll's bone object and carries its <see cref="BoneHandle"/>; passes the bone's collisions to the ragdoll.</summary>
public sealed class RagdollBone : Component, ICollisionForwarder
{
    public BoneHandle Handle { get; internal set; } = null!;

    public BoneId BoneId => Handle.BoneId;

    public RagdollAnimator Ragdoll => Handle.Ragdoll;

    void ICollisionForwarder.ForwardCollision(Collision collision)
    {
        if (Handle is not null)
            Handle.Ragdoll.ForwardBoneCollision(Handle, collision);
    }
}

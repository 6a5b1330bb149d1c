namespace Knockabout.Engine;

/// <summary>A ragdoll's handle on one bone: its body, its transform, which bone, and the ragdoll that owns it.</summary>
public sealed class BoneHandle
{
    public BoneHandle(BoneId boneId, Transform transform, RigidBody body, RagdollAnimator ragdoll)
    {
        BoneId = boneId;
        Transform = transform;
        Body = body;
        Ragdoll = ragdoll;
    }

    public BoneId BoneId { get; }

    public Transform Transform { get; }

    public RigidBody Body { get; }

    public RagdollAnimator Ragdoll { get; }

    public override string ToString() => $"{Ragdoll.Name}.{BoneId}";
}

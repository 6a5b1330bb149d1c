using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Ragdoll;

/// <summary>A ragdoll's handle on one bone: its body, its transform, which bone, and the ragdoll that owns it.</summary>
public sealed class BoneHandle
{
    private readonly List<Collider> _colliders = new();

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

    /// <summary>The bone's colliders; each one's object carries this handle.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>The bone's parent bone, or null for the pelvis.</summary>
    public BoneHandle? Parent { get; internal set; }

    /// <summary>True once the bone was torn off the body (with its children).</summary>
    public bool IsDetached { get; internal set; }

    public SceneObject SceneObject => Transform.SceneObject;

    internal void AddCollider(Collider c) => _colliders.Add(c);

    /// <summary>The bone handle on <paramref name="obj"/>, or else on the nearest of its children that has one.</summary>
    public static BoneHandle? Find(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return null;
        return obj.GetComponentInChildren<RagdollBone>(includeInactive: true)?.Handle;
    }

    /// <summary>The bone handle on <paramref name="obj"/> itself, or null.</summary>
    public static BoneHandle? On(SceneObject? obj) => obj is null || obj.IsDestroyed ? null : obj.GetComponent<RagdollBone>()?.Handle;

    public override string ToString() => $"{Ragdoll.Name}.{BoneId}";
}

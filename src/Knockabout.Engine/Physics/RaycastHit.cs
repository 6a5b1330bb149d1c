using System.Numerics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The transform of the collider that was hit.</summary>
    public Transform Transform => Collider.Transform;

    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The body the collider belongs to; null for a static collider.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}

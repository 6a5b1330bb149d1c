using System.Numerics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Physics;

/// <summary>What a behaviour receives when its object's collider touches another one.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider other, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Collider = collider;
        Other = other;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>This object's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The collider that was touched.</summary>
    public Collider Other { get; }

    public SceneObject OtherObject => Other.SceneObject;

    public Transform OtherTransform => Other.Transform;

    public int OtherLayer => Other.SceneObject.Layer;

    public IReadOnlyList<ContactPoint> Contacts { get; }

    public Vector3 RelativeVelocity { get; }
}

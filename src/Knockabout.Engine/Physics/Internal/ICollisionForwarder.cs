namespace Knockabout.Engine.Physics.Internal;

/// <summary>A non-behaviour component that passes its object's collisions on (a ragdoll bone to its ragdoll).</summary>
internal interface ICollisionForwarder
{
    void ForwardCollision(Collision collision);
}

namespace Knockabout.Engine;

/// <summary>A dynamic or kinematic body that moves its object's transform.</summary>
public class RigidBody : Component
{
}

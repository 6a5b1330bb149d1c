namespace Knockabout.Engine.Physics;

/// <summary>The axis a capsule's length runs along, in its object's local space.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}

namespace Knockabout.Game.Content;

/// <summary>The primitive shapes a prop can be built from.</summary>
public enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
    Quad,
}

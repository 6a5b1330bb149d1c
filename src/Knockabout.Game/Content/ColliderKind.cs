namespace Knockabout.Game.Content;

/// <summary>The collider kinds of a prop; <see cref="Mesh"/> takes the convex hull of the object's own mesh.</summary>
public enum ColliderKind
{
    Box,
    Sphere,
    Capsule,
    Mesh,
}

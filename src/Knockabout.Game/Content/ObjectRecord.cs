using System.Collections.Immutable;
using System.Numerics;

namespace Knockabout.Game.Content;

/// <summary>
/// A prop or a piece of scenery: a primitive shape (sized by <see cref="Size"/> for boxes, planes
/// and quads, by <see cref="Radius"/> and <see cref="Height"/> otherwise) or a named mesh, its
/// materials, tag, layer, colliders, rigid body, interactable kind and children; it may fly
/// waypoints or follow another object.
/// </summary>
public sealed record ObjectRecord(
    string Name,
    ShapeKind? Shape,
    string? Mesh,
    Vector3 Size,
    float Radius,
    float Height,
    Vector3 Position,
    Vector3 Rotation,
    Vector3 Scale,
    ImmutableArray<MaterialRecord> Materials,
    string Tag,
    string? Layer,
    ImmutableArray<ColliderRecord> Colliders,
    RigidBodyRecord? Body,
    InteractableRecord? Interactable,
    bool Active,
    ImmutableArray<ObjectRecord> Children)
{
    /// <summary>The waypoints it flies, when it is a flying mover.</summary>
    public MoverRecord? Mover { get; init; }

    /// <summary>The object it sticks to, when it follows one.</summary>
    public FollowRecord? Follow { get; init; }

    /// <summary>Texture units a second its first material's texture slides, when it slides.</summary>
    public Vector2? UvSpeed { get; init; }

    /// <summary>The set piece of the kit it places, when it is a placement (a group of the piece's objects).</summary>
    public string? Piece { get; init; }

    /// <summary>The slingshot standing at its place, when it carries one.</summary>
    public SlingShotRecord? SlingShot { get; init; }
}

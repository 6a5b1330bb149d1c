using System.Collections.Immutable;
using System.Numerics;
using System.Text.Json;
using Knockabout.Engine;

namespace Knockabout.Game;

/// <summary>One level template as its file describes it (<c>data/levels/NAME.json</c>); immutable.</summary>
public sealed record LevelFile(
    string Name,
    SkyBoxType Sky,
    bool IsInstantiatedLevel,
    ImmutableArray<PathPointRecord> Path,
    ImmutableArray<StageRecord> Stages,
    ImmutableArray<ObjectRecord> Objects);

/// <summary>A point of the rig's path; <see cref="Stage"/> is the index of the stage a Stop point belongs to.</summary>
public sealed record PathPointRecord(string Name, Vector3 Position, PathActions? Action, int? Stage);

/// <summary>
/// A stage's characters. In a hand-placed level they are built into the template; in a spawned
/// level (<see cref="LevelFile.IsInstantiatedLevel"/>) they are the spawn records the level plays
/// out at run time.
/// </summary>
public sealed record StageRecord(ImmutableArray<CharacterRecord> Characters);

/// <summary>
/// One character: its template, its place (position and rotation in Euler degrees, in the level's
/// space), local scale, the name of the level object it hangs under (none: the level's characters
/// parent), its resting animation, its health (none: the template's) and the props it carries.
/// </summary>
public sealed record CharacterRecord(
    string Name,
    string Template,
    Vector3 Position,
    Vector3 Rotation,
    Vector3 Scale,
    string? Parent,
    Anims? Anim,
    int? Health,
    ImmutableArray<CarriedPropRecord> Props);

/// <summary>
/// A prop attached to a character's bone (<see cref="Bone"/> -1: the character's root), either a
/// registered template or an object described in place, with its local offsets.
/// </summary>
public sealed record CarriedPropRecord(
    int Bone,
    string? Template,
    ObjectRecord? Object,
    Vector3 Position,
    Vector3 Rotation,
    Vector3 Scale,
    bool IsDetachable);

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

/// <summary>
/// A prop or a piece of scenery: a primitive shape (sized by <see cref="Size"/> for boxes, planes
/// and quads, by <see cref="Radius"/> and <see cref="Height"/> otherwise) or a named mesh, its
/// materials, tag, layer, colliders, rigid body, interactable kind and children.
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
    ImmutableArray<ObjectRecord> Children);

public sealed record MaterialRecord(string Name, Color Color, ShadingModel Shading, bool Transparent);

/// <summary>The collider kinds of a prop; <see cref="Mesh"/> takes the convex hull of the object's own mesh.</summary>
public enum ColliderKind
{
    Box,
    Sphere,
    Capsule,
    Mesh,
}

public sealed record ColliderRecord(ColliderKind Kind, Vector3 Center, Vector3 Size, float Radius, float Height, bool IsTrigger);

public sealed record RigidBodyRecord(float Mass, bool IsKinematic, bool UseGravity);

/// <summary>How a prop reacts to hits: its kind and the kind's own fields, kept as written.</summary>
public sealed record InteractableRecord(string Kind, ImmutableDictionary<string, JsonElement> Fields);

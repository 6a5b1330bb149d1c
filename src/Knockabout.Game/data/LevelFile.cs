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
}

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

/// <summary>The ways a prop reacts to hits; the names are the values of an interactable's "kind".</summary>
public enum InteractableKind
{
    Breakable,
    Heavy,
    Light,
    Movable,
    Shark,
    Bicycle,
}

// How a prop reacts to hits: an object's "interactable": { "kind": KIND, ...fields }. The object is
// tagged "Prop" (an absent tag means "Prop"), has at least one collider of its own, and reacts once
// a weapon, a punch or a thrown body touches it. Fields by kind (all optional unless marked):
//
//   Breakable  bursts into pieces once. The object needs a "shape" or "mesh" (its intact model).
//     "pieces": [objects]         the prepared pieces, objects like any other, placed in the prop's
//                                 own space (relative to the prop, not to its parent), hidden until
//                                 the break; without them the model's bounds are cut
//     "split": [nx, ny, nz]       into nx × ny × nz boxes of its colour (default [2, 2, 2], 1..6 each)
//     "explosionForce": 200       push on each piece, backwards along its own forward axis
//     "chunksRotation": 20        spin on each piece
//     "destroyDelay": SECONDS     remove the prop (and its pieces) that long after the break
//     "audioClip": "ObjectBreak"  the ClipType played (e.g. "GlassShatter")
//     "disable": ["Child", ...]   names of the prop's descendants hidden at the break
//   Heavy      tilts and rocks back on every hit. No body, or a kinematic one.
//     "tiltAngle": [x, y, z]      local rotation of the tilt in degrees (default [-12, 0, 0])
//   Light      fixed until its first hit, then a loose body knocked away; weapons can pick it up.
//     "hitForce": 1               impulse per unit of the hit's direction (whose length is the
//                                 hitter's distance). No body, or a dynamic one (loose from the start).
//   Movable    slides once to a set pose. No body, or a kinematic one.
//     "position": [x, y, z]       required: the target local position
//     "rotation": [x, y, z]       target local rotation in degrees (default: its own rotation)
//     "time": 0.5                 seconds the move takes
//   Shark      launched upwards by every hit; weapons can pick it up.  "hitForce": 1 as for Light.
//   Bicycle    launched upwards by every hit; the first hit sheds its children (riders, parts),
//              which fall free.  "hitForce": 1 as for Light. Shark and Bicycle: no kinematic body.

/// <summary>How a prop reacts to hits: the kind, with that kind's fields in the derived record.</summary>
public abstract record InteractableRecord(InteractableKind Kind);

/// <summary>
/// Bursts into <see cref="Pieces"/> (or, when there are none, into a <see cref="Split"/> grid of
/// boxes cut from the model's bounds); <see cref="DestroyDelay"/> none keeps the broken prop.
/// </summary>
public sealed record BreakableRecord(
    ImmutableArray<ObjectRecord> Pieces,
    (int X, int Y, int Z) Split,
    float ExplosionForce,
    float ChunksRotation,
    float? DestroyDelay,
    ClipType AudioClip,
    ImmutableArray<string> Disable) : InteractableRecord(InteractableKind.Breakable);

public sealed record HeavyRecord(Vector3 TiltAngle) : InteractableRecord(InteractableKind.Heavy);

/// <summary>Slides to <see cref="Position"/> and <see cref="Rotation"/> (none: the object's own) over <see cref="Time"/> seconds.</summary>
public sealed record MovableRecord(Vector3 Position, Vector3? Rotation, float Time) : InteractableRecord(InteractableKind.Movable);

/// <summary>A Light, Shark or Bicycle prop: pushed by the hit's direction times <see cref="HitForce"/>.</summary>
public sealed record PushedRecord(InteractableKind Kind, float HitForce) : InteractableRecord(Kind);

using System.Numerics;

namespace Knockabout.Game.Content;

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

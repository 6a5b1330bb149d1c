using System.Collections.Immutable;
using System.Numerics;
using Knockabout.Game.Characters;

namespace Knockabout.Game.Content;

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

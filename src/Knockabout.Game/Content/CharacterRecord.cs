using System.Collections.Immutable;
using System.Numerics;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;

namespace Knockabout.Game.Content;

/// <summary>
/// One character: its template, its place (position and rotation in Euler degrees, in the level's
/// space), local scale, the name of the level object it hangs under (none: the level's characters
/// parent), its resting animation, its health (none: the template's), the props it carries, its death callbacks and its voice.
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
    ImmutableArray<CarriedPropRecord> Props)
{
    /// <summary>The callbacks run at its death, in order.</summary>
    public ImmutableArray<DeathCallbackRecord> OnDeath { get; init; } = [];

    /// <summary>Its own voice, played from its first frame to its first hit; none: silent.</summary>
    public ClipType? Voice { get; init; }
}

using System.Collections.Immutable;

namespace Knockabout.Game.Content;

/// <summary>
/// A set piece of the kit (<c>data/kit/*.json</c>): a named group of level objects, placed by name
/// from level files. <see cref="Tint"/> names the parts a placement's <c>color</c> repaints.
/// </summary>
/// <param name="File">The kit file it is defined in, as faults name it (<c>kit/street.json</c>).</param>
/// <param name="IsSound">False when its definition has a fault: a level that places it is refused.</param>
public sealed record KitPiece(string Name, string File, ImmutableArray<ObjectRecord> Objects, ImmutableArray<string> Tint, bool IsSound);

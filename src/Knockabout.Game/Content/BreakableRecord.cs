using System.Collections.Immutable;
using Knockabout.Game.Audio;

namespace Knockabout.Game.Content;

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

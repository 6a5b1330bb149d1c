using System.Collections.Immutable;

namespace Knockabout.Game.Content;

/// <summary>
/// A stage's characters. In a hand-placed level they are built into the template; in a spawned
/// level (<see cref="LevelFile.IsInstantiatedLevel"/>) they are the spawn records the level plays
/// out at run time.
/// </summary>
public sealed record StageRecord(ImmutableArray<CharacterRecord> Characters);

using System.Collections.Immutable;
using Knockabout.Engine.Ragdoll;

namespace Knockabout.Game.Content;

/// <summary>
/// One designer callback run when a character dies: the operation (<see cref="DeathCallbackReader.Operations"/>),
/// the level object it acts on (none: the dying character), the bones it tears off, and where in
/// the file it was written.
/// </summary>
public sealed record DeathCallbackRecord(string Call, string? Target, ImmutableArray<BoneId> Bones, string Place);

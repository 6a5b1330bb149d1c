using System.Numerics;
using Knockabout.Game.Flow;

namespace Knockabout.Game.Content;

/// <summary>A point of the rig's path; <see cref="Stage"/> is the index of the stage a Stop point belongs to.</summary>
public sealed record PathPointRecord(string Name, Vector3 Position, PathActions? Action, int? Stage);

using System.Collections.Immutable;
using System.Numerics;

namespace Knockabout.Game.Content;

/// <summary>
/// An object that flies a loop of waypoints: "mover": { "waypoints": [[x, y, z], …] (in the
/// object's parent's space, like its "position"), "startDelay": seconds (0), "speed": units per
/// second (5), "rotationSpeed" (5), "startIndex": the first waypoint (0) }. The mover sets the
/// object's place every frame: give it no body or a kinematic one, which pushes what it meets.
/// </summary>
public sealed record MoverRecord(ImmutableArray<Vector3> Waypoints, float StartDelay, float Speed, float RotationSpeed, int StartIndex);

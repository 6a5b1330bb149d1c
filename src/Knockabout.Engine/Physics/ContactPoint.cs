using System.Numerics;

namespace Knockabout.Engine.Physics;

/// <summary>One contact point of a collision: where, and the normal pointing away from the other collider.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

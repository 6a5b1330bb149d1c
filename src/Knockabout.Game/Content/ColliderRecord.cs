/*
 * Holds one prop collider's kind, placement, dimensions and trigger flag as immutable data.
 */
using System.Numerics;

namespace Knockabout.Game.Content;

public sealed record ColliderRecord(ColliderKind Kind, Vector3 Center, Vector3 Size, float Radius, float Height, bool IsTrigger);

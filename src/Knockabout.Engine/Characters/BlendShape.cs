using System.Numerics;

namespace Knockabout.Engine.Characters;

/// <summary>A named set of vertex offsets that a weight of 100 adds fully to a base mesh.</summary>
public sealed record BlendShape(string Name, Vector3[] Deltas);

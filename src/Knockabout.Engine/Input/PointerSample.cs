using System.Numerics;

namespace Knockabout.Engine.Input;

/// <summary>What a pointer source reports once per frame: held or not, and where (canvas units, origin top left).</summary>
public readonly record struct PointerSample(bool Held, Vector2 Position);

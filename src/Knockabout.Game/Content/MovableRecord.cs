using System.Numerics;

namespace Knockabout.Game.Content;

/// <summary>Slides to <see cref="Position"/> and <see cref="Rotation"/> (none: the object's own) over <see cref="Time"/> seconds.</summary>
public sealed record MovableRecord(Vector3 Position, Vector3? Rotation, float Time) : InteractableRecord(InteractableKind.Movable);

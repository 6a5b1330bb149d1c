/*
 * Stores each push in arrival order with its direction unchanged, so a test can count and compare
 * them afterwards.
 */
using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Props;

namespace Knockabout.Game.Tests.Weapons;

/// <summary>Records the pushes a test prop receives.</summary>
public sealed class RecordingInteractable : Behaviour, IInteractable
{
    public List<Vector3> Directions { get; } = new();

    public void Interact(Vector3 direction) => Directions.Add(direction);
}

using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Props;

namespace Knockabout.Game.Tests;

/// <summary>An attacker that records what the level asked of it.</summary>
public sealed class RecordingAttacker : Behaviour, IAttacker
{
    public List<Vector3> Targets { get; } = new();

    public int Stops { get; private set; }

    public void MoveToTarget(Vector3 target) => Targets.Add(target);

    public void StopTween() => Stops++;
}

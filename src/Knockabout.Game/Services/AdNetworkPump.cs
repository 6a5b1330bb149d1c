using Knockabout.Engine.Scene;

namespace Knockabout.Game.Services;

/// <summary>Runs the simulated ad network's frame on the main thread: due answers, then events in order.</summary>
public sealed class AdNetworkPump : Behaviour
{
    public SimulatedAdNetwork? network;

    protected override void Update() => network?.Pump();
}

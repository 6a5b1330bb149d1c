using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// Steps every particle system of the runtime once a frame on game time, after <c>Update</c> and the
/// timed routines (so a burst asked for in <c>Update</c> is out the same frame). Inactive or disabled
/// emitters are paused.
/// </summary>
public sealed class ParticleSimulation : RuntimeSystem
{
    private readonly List<ParticleSystem> _systems = new();

    public IReadOnlyList<ParticleSystem> Systems => _systems;

    internal void Add(ParticleSystem system) => _systems.Add(system);

    internal void Remove(ParticleSystem system) => _systems.Remove(system);

    protected internal override void PostUpdate(float deltaTime, float unscaledDeltaTime)
    {
        // Simulating may destroy finished emitters, which only takes effect at the end of the frame.
        for (var i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            if (s.Enabled && s.SceneObject.ActiveInHierarchy && !s.IsDestroyed)
                s.Simulate(deltaTime);
        }
    }
}

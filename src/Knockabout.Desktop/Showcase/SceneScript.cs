using Knockabout.Engine.Scene;

namespace Knockabout.Desktop.Showcase;

/// <summary>Runs a scene's steps at their game times, each once, in the order given.</summary>
public sealed class SceneScript : Behaviour
{
    private readonly List<(float At, Action Step)> _steps = new();
    private int _next;
    private float _elapsed;

    /// <summary>Adds a step to run <paramref name="at"/> game seconds after the scene starts (steps must come in time order).</summary>
    public SceneScript At(float at, Action step)
    {
        _steps.Add((at, step));
        return this;
    }

    protected override void Update()
    {
        _elapsed += Runtime.Clock.DeltaTime;
        while (_next < _steps.Count && _steps[_next].At <= _elapsed)
            _steps[_next++].Step();
    }
}

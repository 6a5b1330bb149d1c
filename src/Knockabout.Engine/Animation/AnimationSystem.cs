using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Animation;

using Scene = Knockabout.Engine.Scene.Scene;

/// <summary>
/// Advances the enabled animators once a frame, in the order they were enabled, after the tweens
/// (so a weight tweened this frame shows this frame) and before <c>LateUpdate</c>.
/// </summary>
public sealed class AnimationSystem : RuntimeSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _stepping = new();

    public override int Order => 100;

    public int Count => _animators.Count;

    internal void Add(Animator animator)
    {
        if (!_animators.Contains(animator))
            _animators.Add(animator);
    }

    internal void Remove(Animator animator) => _animators.Remove(animator);

    protected internal override void PostUpdate(float deltaTime, float unscaledDeltaTime)
    {
        // An event handler may switch animators on or off; step a copy.
        _stepping.Clear();
        _stepping.AddRange(_animators);
        foreach (var a in _stepping)
        {
            if (a.IsActiveAndEnabled)
                a.Evaluate(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : deltaTime);
        }
        _stepping.Clear();
    }

    protected internal override void SceneUnloaded(Scene scene) => _animators.RemoveAll(a => !a.IsAlive);
}

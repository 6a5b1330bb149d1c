namespace Knockabout.Engine.Animation;

/// <summary>A named state of an <see cref="Animator"/> layer: the clip it plays, its speed and its events.</summary>
public sealed class AnimatorState
{
    // Most states have no events: the list is made with the first (every character holds all its states).
    private List<AnimationEvent>? _events;

    internal AnimatorState(string name, PoseClip clip, int layer)
    {
        Name = name;
        ShortNameHash = Animator.StringToHash(name);
        Clip = clip;
        Layer = layer;
    }

    public string Name { get; }

    /// <summary><see cref="Animator.StringToHash"/> of <see cref="Name"/>.</summary>
    public int ShortNameHash { get; }

    public PoseClip Clip { get; }

    /// <summary>The layer the state belongs to.</summary>
    public int Layer { get; }

    /// <summary>Playback speed of this state, multiplied with the animator's.</summary>
    public float Speed { get; set; } = 1f;

    public IReadOnlyList<AnimationEvent> Events => (IReadOnlyList<AnimationEvent>?)_events ?? [];

    /// <summary>Adds an event at a normalized time (0..1) of the state; it fires once per pass.</summary>
    public AnimatorState AddEvent(float normalizedTime, string functionName, string? stringParameter = null)
    {
        if (normalizedTime < 0 || normalizedTime > 1 || float.IsNaN(normalizedTime))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An event lies at a normalized time from 0 to 1.");
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        (_events ??= new()).Add(new AnimationEvent(normalizedTime, functionName, stringParameter));
        return this;
    }
}

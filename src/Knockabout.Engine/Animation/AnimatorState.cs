namespace Knockabout.Engine.Animation;

/// <summary>A named state of an <see cref="Animator"/> layer: the clip it plays, its speed and its events.</summary>
public sealed class AnimatorState
{
    // Most states have no events: the list is made with the first (every character holds all its states).
    private List<AnimationEvent>? _events;
    private float _speed = 1f;

    internal AnimatorState(string name, PoseClip clip, int layer, bool shared = false)
    {
        Name = name;
        ShortNameHash = Animator.StringToHash(name);
        Clip = clip;
        Layer = layer;
        IsShared = shared;
    }

    // A state of an AnimatorStateSet, which many animators play: it never changes (no speed,
    // no events), and an animator gives out a copy of its own in its place.
    internal bool IsShared { get; }

    public string Name { get; }

    /// <summary><see cref="Animator.StringToHash"/> of <see cref="Name"/>.</summary>
    public int ShortNameHash { get; }

    public PoseClip Clip { get; }

    /// <summary>The layer the state belongs to.</summary>
    public int Layer { get; }

    /// <summary>Playback speed of this state, multiplied with the animator's.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            ThrowIfShared();
            _speed = value;
        }
    }

    public IReadOnlyList<AnimationEvent> Events => (IReadOnlyList<AnimationEvent>?)_events ?? [];

    /// <summary>Adds an event at a normalized time (0..1) of the state; it fires once per pass.</summary>
    public AnimatorState AddEvent(float normalizedTime, string functionName, string? stringParameter = null)
    {
        if (normalizedTime < 0 || normalizedTime > 1 || float.IsNaN(normalizedTime))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An event lies at a normalized time from 0 to 1.");
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        ThrowIfShared();
        (_events ??= new()).Add(new AnimationEvent(normalizedTime, functionName, stringParameter));
        return this;
    }

    private void ThrowIfShared()
    {
        if (IsShared)
            throw new InvalidOperationException($"State '{Name}' is shared by several animators; change the copy Animator.GetState gives.");
    }
}

namespace Knockabout.Engine.Tweening;

/// <summary>Fluent configuration of a tween; each returns the tween itself. Callbacks replace any set before.</summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        if (!Enum.IsDefined(ease))
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "Not an ease.");
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> (on the tween's clock) before the start value is read and play begins.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!(seconds >= 0) || float.IsPositiveInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite number of seconds, 0 or more.");
        tween.ThrowIfInSequence("delay");
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: for ever; 0 counts as 1), each loop as <paramref name="loopType"/> says.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are -1 (for ever) or a count.");
        tween.ThrowIfInSequence("loops");
        tween.Loops = loops == 0 ? 1 : loops;
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>Advances on unscaled real time, so the tween runs while the time scale is 0 (ignored inside a sequence, which keeps its own clock).</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        tween.IsRealTime = realTime;
        return tween;
    }

    /// <summary>Reads the duration as a speed (units per second; degrees per second for rotations); the length follows from the distance once the tween starts.</summary>
    public static T SetSpeedBased<T>(this T tween, bool speedBased = true) where T : Tween
    {
        if (tween is Sequence)
            throw new InvalidOperationException("A sequence cannot be speed-based.");
        tween.ThrowIfInSequence("speed-based flag");
        tween.ThrowIfStarted("speed-based flag");
        tween.IsSpeedBased = speedBased;
        return tween;
    }

    /// <summary>Keeps the tween alive after it completes (so it can be rewound or restarted) unless <paramref name="autoKill"/>.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Sets what the tween animates: by-target controls find it, and it dies with a destroyed component or scene object.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Sets a key the by-target controls also match.</summary>
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Runs once, when the delay has passed and the start value was read, before the first value is written.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Runs after every write of the value.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Runs in a step that ends one or more loops (the last one included), before <c>OnComplete</c>.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs when the last loop ends (never for endless loops unless completed by hand), before the auto-kill.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs once when the tween dies: killed, auto-killed after completing, or its target destroyed.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}

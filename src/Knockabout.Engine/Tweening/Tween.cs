using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;

namespace Knockabout.Engine.Tweening;

/// <summary>
/// A running animation and the handle that controls it: a value tween, a sequence or a delayed call.
/// Tweens are made through <see cref="Tweens"/> (or the extension methods on transforms and
/// materials) and configured fluently (<see cref="TweenSettingsExtensions"/>) in the same frame.
/// </summary>
/// <remarks>
/// <para>Clock: game time (scaled by the time scale) unless <see cref="TweenSettingsExtensions.SetRealTime{T}"/>
/// is set, in which case it advances on unscaled time and runs while the time scale is 0. Tweens are
/// stepped once a frame by the <see cref="TweenSystem"/>, after behaviours' <c>Update</c> and timed
/// routines, before delayed calls and <c>LateUpdate</c>; a tween made during a tween callback first
/// moves in the next frame.</para>
/// <para>Callbacks, in the order they run within one step: <c>OnStart</c> (once, when the delay has
/// passed and the start value has been read), then the value is written, <c>OnUpdate</c>,
/// <c>OnStepComplete</c> (once in a step that ends one or more loops), <c>OnComplete</c>, and
/// <c>OnKill</c> when the tween dies (auto-kill after completion, or any kill). Every callback may
/// kill, complete or make tweens, its own included.</para>
/// <para>A tween whose target (<see cref="Target"/>, set by the transform and material helpers) is a
/// destroyed <see cref="Component"/> or <see cref="SceneObject"/> is killed on its next step without
/// writing a value: only <c>OnKill</c> runs.</para>
/// </remarks>
public abstract class Tween
{
    private float _duration;
    private float _delayElapsed;
    private int _loop;
    private float _loopTime;
    private bool _atEnd;
    private bool _beforeStart;
    private bool _started;
    private bool _rendered;
    private bool _paused;
    private bool _killed;
    private bool _completing;

    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? StepCompleteCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    private protected Tween(float duration)
    {
        if (!(duration >= 0) || float.IsPositiveInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration is a finite number of seconds, 0 or more.");
        _duration = duration;
    }

    /// <summary>
    /// Seconds of slack when deciding that a time was reached: frame deltas such as 1/60 do not add
    /// up exactly, and a 0.7 s tween must end on its 42nd frame, not a frame late.
    /// </summary>
    internal const float TimeEpsilon = 1e-5f;

    internal TweenSystem? System { get; set; }

    /// <summary>The sequence this tween was placed in; it then follows the sequence's time.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>Seconds of one loop. For a speed-based tween, the speed until it starts, then the length it works out.</summary>
    public float Duration
    {
        get => _duration;
        private protected set => _duration = value;
    }

    /// <summary>Seconds waited before the first loop (on the tween's own clock).</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 plays for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; } = Ease.OutQuad;

    /// <summary>True when the tween advances on unscaled (real) time.</summary>
    public bool IsRealTime { get; internal set; }

    /// <summary>True when <see cref="Duration"/> was given as units per second.</summary>
    public bool IsSpeedBased { get; internal set; }

    /// <summary>When true (the default) the tween is killed as soon as it completes.</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>What the tween animates; kill/pause/play by target find it through this.</summary>
    public object? Target { get; internal set; }

    /// <summary>A key of the caller's choice; the by-target controls also match it.</summary>
    public object? Id { get; internal set; }

    /// <summary>False once killed (also after an auto-kill on completion).</summary>
    public bool IsActive => !_killed;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => !_killed && !_paused;

    /// <summary>True once the delay has passed and the start value was read.</summary>
    public bool HasStarted => _started;

    /// <summary>True while the tween stands at its end (completed and not rewound).</summary>
    public bool IsComplete => _atEnd;

    /// <summary>Loops played to their end.</summary>
    public int CompletedLoops => _atEnd && Loops > 0 ? Loops : _loop;

    /// <summary>Seconds played since the start (the delay not counted).</summary>
    public float Elapsed => _atEnd && Loops > 0 ? _duration * Loops : _loop * _duration + _loopTime;

    internal bool IsInfinite => Loops < 0;

    /// <summary>Length of all loops (not the delay); infinity for endless loops.</summary>
    internal float FullDuration => IsInfinite ? float.PositiveInfinity : _duration * Loops;

    /// <summary>Stops the tween where it stands, or first jumps it to its end (with callbacks) when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed)
            return;
        if (complete)
        {
            Complete();
            if (_killed)
                return;
        }
        MarkKilled();
        KillCallback?.Invoke();
    }

    /// <summary>
    /// Jumps to the end now, running the callbacks still due (an endless tween ends its current
    /// loop). Acts on top-level tweens; a tween inside a sequence follows its sequence.
    /// </summary>
    public void Complete()
    {
        if (_killed || _atEnd || _completing || Parent is not null)
            return;
        _completing = true;
        try
        {
            _delayElapsed = Delay;
            if (!_started && !Begin())
                return;
            var loops = IsInfinite ? _loop + 1 : Loops;
            _beforeStart = false;
            MoveTo(loops - 1, _duration, true, false);
        }
        finally
        {
            _completing = false;
        }
    }

    /// <summary>Stops advancing until <see cref="Play"/>; values stay as they are.</summary>
    public void Pause()
    {
        if (Parent is null)
            _paused = true;
    }

    /// <summary>Resumes a paused or rewound tween.</summary>
    public void Play()
    {
        if (Parent is null)
            _paused = false;
    }

    /// <summary>
    /// Goes back to the start, delay included, writes the start values of what already started, and
    /// pauses. No callback runs; <c>OnStart</c> does not run again on the next play.
    /// </summary>
    public void Rewind()
    {
        if (_killed || Parent is not null)
            return;
        _paused = true;
        _delayElapsed = 0;
        if (_started)
            ResetToStart();
    }

    /// <summary>Rewinds and plays again from the start, delay included.</summary>
    public void Restart()
    {
        if (_killed || Parent is not null)
            return;
        Rewind();
        Play();
    }

    /// <summary>A routine wait that ends when this tween completes or is killed.</summary>
    public WaitUntil WaitForCompletion() => new(() => _killed || _atEnd);

    internal bool IsPausedTopLevel => _paused;

    /// <summary>Marks the tween dead without callbacks (runtime shutdown).</summary>
    internal void Abandon() => _killed = true;

    private protected virtual void MarkKilled()
    {
        _killed = true;
        System?.MarkDirty();
    }

    internal void MarkKilledFromParent()
    {
        if (_killed)
            return;
        MarkKilled();
        KillCallback?.Invoke();
    }

    /// <summary>One frame of the tween's own clock (top-level tweens only).</summary>
    internal void Advance(float dt)
    {
        if (_delayElapsed < Delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay)
                return;
            dt = _delayElapsed - Delay;
            _delayElapsed = Delay;
        }
        if (_started && _rendered && dt <= 0)
            return; // a stopped clock (time scale 0) changes nothing
        if (!_started && !Begin())
            return;
        if (_atEnd)
            return;
        _beforeStart = false;
        var d = _duration;
        if (d <= 0)
        {
            // Nothing to play through: even endless loops end at once rather than spin.
            MoveTo(IsInfinite ? 0 : Loops - 1, 0f, true, false);
            return;
        }
        double t = _loopTime + (double)dt;
        var loop = _loop;
        if (t + TimeEpsilon >= d)
        {
            var n = Math.Floor((t + TimeEpsilon) / d);
            if (!IsInfinite && loop + n >= Loops)
            {
                MoveTo(Loops - 1, d, true, false);
                return;
            }
            t -= n * d;
            if (t < 0 || t >= d)
                t = 0;
            loop = (int)Math.Min(loop + n, int.MaxValue - 1);
        }
        MoveTo(loop, (float)t, false, false);
    }

    /// <summary>
    /// Puts the tween at <paramref name="position"/> seconds of its own time, as its sequence asks;
    /// below 0 means "before its start" (start values written if it has started).
    /// </summary>
    internal void SetPosition(float position, bool silent)
    {
        if (_killed)
            return;
        if (!_started)
        {
            if (position < 0 || silent)
                return;
            if (!Begin())
                return;
        }
        var d = _duration;
        var loops = Math.Max(1, Loops);
        int loop;
        float loopTime;
        bool atEnd;
        if (position < 0)
        {
            loop = 0;
            loopTime = 0;
            atEnd = false;
        }
        else if (d <= 0 || position + TimeEpsilon >= d * loops)
        {
            loop = loops - 1;
            loopTime = d;
            atEnd = true;
        }
        else
        {
            loop = Math.Min((int)((position + TimeEpsilon) / d), loops - 1);
            loopTime = Math.Max(0f, position - loop * d);
            atEnd = false;
        }
        var beforeStart = position < 0;
        if (_rendered && loop == _loop && loopTime == _loopTime && atEnd == _atEnd && beforeStart == _beforeStart)
            return;
        _beforeStart = beforeStart;
        MoveTo(loop, loopTime, atEnd, silent);
    }

    private bool Begin()
    {
        _started = true;
        _rendered = false;
        OnBegin();
        if (IsSpeedBased)
        {
            var speed = _duration;
            _duration = speed > 0 ? MeasureDistance() / speed : 0f;
            if (!float.IsFinite(_duration))
                _duration = 0f;
        }
        StartCallback?.Invoke();
        return !_killed;
    }

    private void MoveTo(int loop, float loopTime, bool atEnd, bool silent)
    {
        var prevLoop = _loop;
        var wasAtEnd = _atEnd;
        _loop = loop;
        _loopTime = loopTime;
        _atEnd = atEnd;
        _rendered = true;
        Render(prevLoop, silent);
        if (_killed || silent)
            return;
        UpdateCallback?.Invoke();
        if (_killed)
            return;
        var reachedEnd = atEnd && !wasAtEnd;
        if (loop > prevLoop || reachedEnd)
        {
            StepCompleteCallback?.Invoke();
            if (_killed)
                return;
        }
        if (reachedEnd)
        {
            CompleteCallback?.Invoke();
            if (_killed)
                return;
            if (AutoKill && Parent is null)
                Kill();
        }
    }

    /// <summary>Progress 0..1 of the current loop, mirrored on the backward loops of a yoyo.</summary>
    private protected float LoopProgress(int loop, float loopTime, bool atEnd)
    {
        var p = atEnd ? 1f : _duration > 0 ? loopTime / _duration : 0f;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
            p = 1f - p;
        return p;
    }

    private protected int CurrentLoop => _loop;

    private protected float CurrentLoopTime => _loopTime;

    private protected bool AtEnd => _atEnd;

    /// <summary>Set when a parent sequence has moved this tween back before its start.</summary>
    private protected bool BeforeStart => _beforeStart;

    private protected virtual void ResetToStart()
    {
        _loop = 0;
        _loopTime = 0;
        _atEnd = false;
        Render(0, true);
    }

    private protected void ResetState()
    {
        _beforeStart = false;
        _loop = 0;
        _loopTime = 0;
        _atEnd = false;
    }

    /// <summary>Reads the start values (runs once, when the delay has passed).</summary>
    private protected abstract void OnBegin();

    /// <summary>How far the value travels, for speed-based durations.</summary>
    private protected virtual float MeasureDistance() => 0f;

    /// <summary>Writes the values for the current loop and time.</summary>
    private protected abstract void Render(int previousLoop, bool silent);

    internal virtual bool HasDeadTarget() => IsDead(Target);

    internal virtual bool Matches(object targetOrId)
        => ReferenceEquals(Target, targetOrId) || (Id is not null && Id.Equals(targetOrId));

    internal static bool IsDead(object? target) => target switch
    {
        Component c => !c.IsAlive,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    internal void ThrowIfInSequence(string what)
    {
        if (Parent is not null)
            throw new InvalidOperationException($"Cannot change the {what} of a tween inside a sequence; configure it before adding it.");
    }

    internal void ThrowIfStarted(string what)
    {
        if (_started)
            throw new InvalidOperationException($"Cannot change the {what} of a tween that has started.");
    }

    public override string ToString() => $"{GetType().Name}(target: {Target?.ToString() ?? "none"}, id: {Id?.ToString() ?? "none"})";
}

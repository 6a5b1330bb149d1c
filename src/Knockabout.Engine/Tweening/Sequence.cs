namespace Knockabout.Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline and played as one tween. Build it in the frame it
/// is made: tweens placed in it must not have started, must have a finite number of loops and must
/// not be speed-based; their own delay counts from their place. A sequence plays its time linearly
/// unless given an ease.
/// </summary>
/// <remarks>
/// Items starting at the same time run in the order they were added. A callback runs when play
/// passes its time going forwards (again in every restarted loop, not on the way back of a yoyo).
/// The start value of a placed tween is read when the sequence reaches it. Killing the sequence
/// kills its tweens (each runs its <c>OnKill</c>); if any of their targets is destroyed, the whole
/// sequence is killed quietly. Pause, play, rewind and complete act on the sequence, not on the
/// tweens inside it; killing by target finds a sequence through any tween inside it.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private float _cursor = -1f;
    private float _lastPlacedAt;
    private int _driveVersion;

    internal Sequence()
        : base(0f)
    {
        Ease = Ease.Linear;
    }

    private readonly record struct Item(float Start, Tween? Tween, Action? Callback);

    /// <summary>Places <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Places <paramref name="tween"/> at the same time as the item placed last.</summary>
    public Sequence Join(Tween tween) => Place(_lastPlacedAt, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="atTime"/> seconds of the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        CheckTime(atTime, nameof(atTime));
        return Place(atTime, tween);
    }

    /// <summary>Adds a wait at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        CheckTime(seconds, nameof(seconds));
        Duration += seconds;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when play reaches the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Runs <paramref name="callback"/> when play reaches <paramref name="atTime"/> seconds.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        EnsureEditable();
        CheckTime(atTime, nameof(atTime));
        ArgumentNullException.ThrowIfNull(callback);
        Add(new Item(atTime, null, callback));
        Duration = Math.Max(Duration, atTime);
        _lastPlacedAt = atTime;
        return this;
    }

    private Sequence Place(float time, Tween tween)
    {
        EnsureEditable();
        ArgumentNullException.ThrowIfNull(tween);
        for (Tween? p = this; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, tween))
                throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        }
        if (!tween.IsActive)
            throw new ArgumentException("The tween was killed; it cannot go in a sequence.", nameof(tween));
        if (tween.Parent is not null)
            throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (tween.HasStarted)
            throw new ArgumentException("The tween has started playing; place tweens in a sequence in the frame they are made.", nameof(tween));
        if (tween.IsInfinite)
            throw new ArgumentException("An endless tween cannot go in a sequence.", nameof(tween));
        if (tween.IsSpeedBased)
            throw new ArgumentException("A speed-based tween cannot go in a sequence: its length is known only once it starts.", nameof(tween));
        var start = time + tween.Delay;
        tween.Parent = this;
        tween.System?.MarkDirty();
        Add(new Item(start, tween, null));
        Duration = Math.Max(Duration, start + tween.FullDuration);
        _lastPlacedAt = time;
        return this;
    }

    private void Add(Item item)
    {
        var index = _items.Count;
        while (index > 0 && _items[index - 1].Start > item.Start)
            index--;
        _items.Insert(index, item);
    }

    private void EnsureEditable()
    {
        if (!IsActive)
            throw new InvalidOperationException("The sequence was killed.");
        if (HasStarted)
            throw new InvalidOperationException("The sequence has started playing; build it in the frame it is made.");
        if (Parent is not null)
            throw new InvalidOperationException("The sequence is inside another sequence; build it before placing it.");
    }

    private static void CheckTime(float seconds, string name)
    {
        if (!(seconds >= 0) || float.IsPositiveInfinity(seconds))
            throw new ArgumentOutOfRangeException(name, seconds, "A time in a sequence is a finite number of seconds, 0 or more.");
    }

    private protected override void OnBegin()
    {
    }

    private protected override void Render(int previousLoop, bool silent)
    {
        if (BeforeStart)
        {
            // Moved back before the start by a parent: callbacks at time 0 are due again.
            Drive(-1f, silent);
            return;
        }
        var d = Duration;
        if (CurrentLoop > previousLoop)
        {
            // Finish the loop that was playing before starting the next one.
            var wasBackwards = LoopType == LoopType.Yoyo && (previousLoop & 1) == 1;
            var version = _driveVersion;
            Drive(wasBackwards ? 0f : d, silent);
            if (!IsActive || version + 1 != _driveVersion)
                return;
            if (LoopType != LoopType.Yoyo)
                Drive(-1f, true);
        }
        var eased = EaseCurve.Evaluate(Ease, LoopProgress(CurrentLoop, CurrentLoopTime, AtEnd));
        Drive(Math.Clamp(eased * d, 0f, d), silent);
    }

    /// <summary>Moves the children from the current time to <paramref name="target"/> (-1: before the start).</summary>
    private void Drive(float target, bool silent)
    {
        var from = _cursor;
        var version = ++_driveVersion;
        if (target > from)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item.Start > target + TimeEpsilon)
                    break;
                if (item.Callback is not null)
                {
                    if (silent || item.Start <= from + TimeEpsilon)
                        continue;
                    _cursor = item.Start;
                    item.Callback();
                }
                else
                    item.Tween!.SetPosition(MathF.Max(0f, target - item.Start), silent);
                // A callback may have killed, completed or rewound this sequence: that call won.
                if (!IsActive || version != _driveVersion)
                    return;
            }
        }
        else if (target < from)
        {
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (item.Tween is null || item.Start > from)
                    continue;
                item.Tween.SetPosition(target - item.Start, silent);
                if (!IsActive || version != _driveVersion)
                    return;
            }
        }
        _cursor = target;
    }

    private protected override void ResetToStart()
    {
        Drive(-1f, true);
        ResetState();
    }

    private protected override void MarkKilled()
    {
        base.MarkKilled();
        for (var i = 0; i < _items.Count; i++)
            _items[i].Tween?.MarkKilledFromParent();
    }

    internal override bool HasDeadTarget()
    {
        if (base.HasDeadTarget())
            return true;
        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i].Tween is { } t && t.HasDeadTarget())
                return true;
        }
        return false;
    }

    internal override bool Matches(object targetOrId)
    {
        if (base.Matches(targetOrId))
            return true;
        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i].Tween is { } t && t.Matches(targetOrId))
                return true;
        }
        return false;
    }
}

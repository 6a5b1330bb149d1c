namespace Knockabout.Engine.Tweening;

/// <summary>
/// A tween of one value read and written through a getter and a setter (float, vectors, quaternion,
/// colour). The start value is read when the delay has passed, unless <see cref="From"/> gave one.
/// </summary>
public class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenMath<T> _math = TweenMath<T>.Instance;
    private readonly T _endSetting;
    private T _from;
    private bool _hasFrom;
    private bool _relative;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration)
        : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _endSetting = end;
    }

    /// <summary>The value at the start, known once the tween has started.</summary>
    public T StartValue { get; private set; }

    /// <summary>The value at the end (the relative end added to the start), known once the tween has started.</summary>
    public T EndValue { get; private set; }

    /// <summary>
    /// Starts from <paramref name="start"/> instead of the current value; with <paramref name="applyNow"/>
    /// the setter receives it at once, so nothing shows the old value during a delay. Inside a
    /// sequence, pass false to leave the value alone until the sequence reaches this tween.
    /// </summary>
    public ValueTween<T> From(T start, bool applyNow = true)
    {
        ThrowIfStarted("start value");
        _from = start;
        _hasFrom = true;
        if (applyNow)
            _setter(start);
        return this;
    }

    /// <summary>Treats the end value as an offset from the start (for rotations, a turn about the start's own axes).</summary>
    public ValueTween<T> SetRelative(bool relative = true)
    {
        ThrowIfStarted("relative flag");
        _relative = relative;
        return this;
    }

    private protected override void OnBegin()
    {
        StartValue = _hasFrom ? _from : _getter();
        EndValue = _relative ? _math.Add(StartValue, _endSetting) : _endSetting;
    }

    private protected override float MeasureDistance() => _math.Distance(StartValue, EndValue);

    private protected override void Render(int previousLoop, bool silent)
    {
        var eased = EaseCurve.Evaluate(Ease, LoopProgress(CurrentLoop, CurrentLoopTime, AtEnd));
        var from = StartValue;
        var to = EndValue;
        if (LoopType == LoopType.Incremental && CurrentLoop > 0)
        {
            from = _math.Shift(StartValue, EndValue, CurrentLoop);
            to = _math.Shift(StartValue, EndValue, CurrentLoop + 1);
        }
        _setter(Evaluate(from, to, eased));
    }

    /// <summary>The value at eased progress <paramref name="eased"/> between two ends.</summary>
    private protected virtual T Evaluate(T from, T to, float eased) => _math.Lerp(from, to, eased);
}

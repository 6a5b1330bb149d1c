namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>
/// A piecewise-linear value over time in seconds: keys (time, value), held flat before the first
/// and after the last. For pitch contours, gains and filter motion that a single sweep cannot draw.
/// </summary>
public sealed class Curve
{
    private readonly float[] _times;
    private readonly float[] _values;

    public Curve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0)
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        _times = sorted.Select(k => k.Time).ToArray();
        _values = sorted.Select(k => k.Value).ToArray();
    }

    public float Duration => _times[^1];

    public float At(float seconds)
    {
        if (seconds <= _times[0])
            return _values[0];
        for (var i = 1; i < _times.Length; i++)
        {
            if (seconds <= _times[i])
            {
                var span = _times[i] - _times[i - 1];
                var t = span <= 0f ? 1f : (seconds - _times[i - 1]) / span;
                return _values[i - 1] + (_values[i] - _values[i - 1]) * t;
            }
        }
        return _values[^1];
    }

    /// <summary>This curve as a function of time, for the renderers that take one.</summary>
    public Func<float, float> AsFunction() => At;
}

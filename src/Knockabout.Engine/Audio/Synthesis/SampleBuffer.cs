namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>
/// A mono float buffer that sounds are mixed into by time. A circular buffer wraps everything
/// added past its end back to its start, so a loop made in it joins its end to its start seamlessly.
/// </summary>
public sealed class SampleBuffer
{
    private readonly float[] _samples;

    public SampleBuffer(int sampleRate, float seconds, bool circular = false)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate is positive.");
        if (!(seconds > 0f))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A buffer lasts some time.");
        SampleRate = sampleRate;
        Circular = circular;
        _samples = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
    }

    public int SampleRate { get; }

    public bool Circular { get; }

    public int Length => _samples.Length;

    public float Duration => _samples.Length / (float)SampleRate;

    public Span<float> Samples => _samples;

    public int IndexOf(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Mixes <paramref name="signal"/> in from <paramref name="atSeconds"/>; what falls outside is dropped (or wraps when circular).</summary>
    public void Add(float atSeconds, ReadOnlySpan<float> signal, float gain = 1f)
    {
        var start = IndexOf(atSeconds);
        var n = _samples.Length;
        if (Circular)
        {
            var j = ((start % n) + n) % n;
            for (var i = 0; i < signal.Length; i++)
            {
                _samples[j] += signal[i] * gain;
                if (++j == n)
                    j = 0;
            }
            return;
        }
        for (var i = Math.Max(0, -start); i < signal.Length && start + i < n; i++)
            _samples[start + i] += signal[i] * gain;
    }

    /// <summary>The samples from <paramref name="startSeconds"/> for <paramref name="seconds"/>, clipped to the buffer.</summary>
    public Span<float> Slice(float startSeconds, float seconds)
    {
        var a = Math.Clamp(IndexOf(startSeconds), 0, _samples.Length);
        var b = Math.Clamp(IndexOf(startSeconds + seconds), a, _samples.Length);
        return _samples.AsSpan(a, b - a);
    }

    /// <summary>A clip holding a copy of the buffer.</summary>
    public AudioClip ToClip(string name) => new(name, (float[])_samples.Clone(), SampleRate);
}

namespace Knockabout.Engine.Audio;

/// <summary>
/// A mono PCM sound held in memory as float samples in [-1, 1]. Clips are immutable once made, so
/// one clip may be shared by any number of sources and backends.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    /// <summary>Makes a clip that takes ownership of <paramref name="samples"/> (the caller must not change it afterwards).</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate is < 4000 or > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip's sample rate is between 4000 and 192000 Hz.");
        // A NaN from a synthesis slip would turn into a full-scale click on the device.
        for (var i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
                samples[i] = 0f;
        }
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>Makes a clip from signed 16-bit samples.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> pcm, int sampleRate)
    {
        var samples = new float[pcm.Length];
        for (var i = 0; i < pcm.Length; i++)
            samples[i] = MathF.Max(-1f, pcm[i] / 32767f);
        return new AudioClip(name, samples, sampleRate);
    }

    public string Name { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Always 1: clips are mono.</summary>
    public int Channels => 1;

    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => _samples.Length / (float)SampleRate;

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>The largest absolute sample value.</summary>
    public float Peak
    {
        get
        {
            var peak = 0f;
            foreach (var s in _samples)
                peak = MathF.Max(peak, MathF.Abs(s));
            return peak;
        }
    }

    /// <summary>The samples as signed 16-bit values, clipped to the range.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[_samples.Length];
        for (var i = 0; i < pcm.Length; i++)
            pcm[i] = (short)MathF.Round(Math.Clamp(_samples[i], -1f, 1f) * 32767f);
        return pcm;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}

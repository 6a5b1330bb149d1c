using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Ragdoll;

namespace Knockabout.Engine.Animation;

/// <summary>
/// A procedural animation clip: key poses at times, eased from one to the next (a looping clip
/// eases from its last key back to its first), plus oscillators on top. Sampling is pure: the same
/// time always gives the same pose.
/// </summary>
public sealed class PoseClip
{
    private readonly List<(float Time, PoseKey Key, HumanPose Pose)> _keys = new();
    private readonly List<PoseOscillator> _oscillators = new();

    /// <param name="name">For logs and tools.</param>
    /// <param name="length">Seconds of one pass (one loop).</param>
    /// <param name="loop">Whether the clip repeats; a clip that does not repeat holds its last pose.</param>
    public PoseClip(string name, float length, bool loop = true)
    {
        if (!(length > 0) || !float.IsFinite(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts more than zero seconds.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public int KeyCount => _keys.Count;

    public IReadOnlyList<PoseOscillator> Oscillators => _oscillators;

    /// <summary>The key poses in time order, as copies (changing them changes nothing in the clip).</summary>
    public IEnumerable<(float Time, PoseKey Key)> Keys => _keys.Select(k => (k.Time, k.Key.Copy()));

    /// <summary>Adds a key pose at a time in seconds (0..length). Later changes to the key are not seen.</summary>
    public PoseClip AddKey(float time, PoseKey key)
    {
        if (time < 0 || time > Length || float.IsNaN(time))
            throw new ArgumentOutOfRangeException(nameof(time), time, $"A key lies within the clip's {Length} s.");
        var pose = new HumanPose();
        key.WriteTo(pose);
        var at = _keys.FindIndex(k => k.Time > time);
        var entry = (time, key.Copy(), pose);
        if (at < 0)
            _keys.Add(entry);
        else
            _keys.Insert(at, entry);
        return this;
    }

    public PoseClip AddOscillator(PoseOscillator oscillator)
    {
        if (oscillator.Cycles < 1)
            throw new ArgumentOutOfRangeException(nameof(oscillator), oscillator.Cycles, "An oscillator makes at least one cycle per clip.");
        _oscillators.Add(oscillator);
        return this;
    }

    /// <summary>Rotates one bone back and forth: peak angles in degrees, whole cycles per clip.</summary>
    public PoseClip Swing(BoneId bone, Vector3 amplitude, int cycles = 1, float phase = 0f, OscillatorWave wave = OscillatorWave.Sine)
        => AddOscillator(new PoseOscillator(bone, amplitude, Vector3.Zero, cycles, phase, wave));

    /// <summary>Moves and turns the whole body through the pelvis.</summary>
    public PoseClip Sway(Vector3 offsetAmplitude, Vector3 eulerAmplitude, int cycles = 1, float phase = 0f, OscillatorWave wave = OscillatorWave.Sine)
        => AddOscillator(new PoseOscillator(null, eulerAmplitude, offsetAmplitude, cycles, phase, wave));

    /// <summary>The pose at <paramref name="time"/> seconds (wrapped for a loop, held at the ends otherwise).</summary>
    public void Sample(float time, HumanPose into)
    {
        if (!float.IsFinite(time))
            time = 0;
        var t = Loop ? Wrap(time) : Math.Clamp(time, 0f, Length);
        SampleKeys(t, into);
        if (_oscillators.Count == 0)
            return;
        var fraction = t / Length;
        var offset = into.PelvisOffset;
        var pelvisRotation = into.PelvisRotation;
        foreach (var o in _oscillators)
        {
            var v = o.ValueAt(fraction);
            var rotation = o.EulerAmplitude == Vector3.Zero ? Quaternion.Identity : MathUtil.FromEulerDegrees(o.EulerAmplitude * v);
            if (o.Bone is { } bone)
                into[bone] = into[bone] * rotation;
            else
            {
                offset += o.OffsetAmplitude * v;
                pelvisRotation *= rotation;
            }
        }
        into.PelvisOffset = offset;
        into.PelvisRotation = pelvisRotation;
    }

    private float Wrap(float time)
    {
        var t = time % Length;
        return t < 0 ? t + Length : t;
    }

    private void SampleKeys(float t, HumanPose into)
    {
        if (_keys.Count == 0)
        {
            into.Reset();
            return;
        }
        if (_keys.Count == 1)
        {
            into.CopyFrom(_keys[0].Pose);
            return;
        }
        var next = _keys.FindIndex(k => k.Time > t);
        (float Time, HumanPose Pose) a, b;
        if (next < 0)
        {
            a = (_keys[^1].Time, _keys[^1].Pose);
            b = Loop ? (_keys[0].Time + Length, _keys[0].Pose) : a;
        }
        else if (next == 0)
        {
            b = (_keys[0].Time, _keys[0].Pose);
            a = Loop ? (_keys[^1].Time - Length, _keys[^1].Pose) : b;
        }
        else
        {
            a = (_keys[next - 1].Time, _keys[next - 1].Pose);
            b = (_keys[next].Time, _keys[next].Pose);
        }
        var span = b.Time - a.Time;
        var u = span > 1e-6f ? Math.Clamp((t - a.Time) / span, 0f, 1f) : 1f;
        // Smoothstep: joints ease out of one key and into the next, as a hand-keyed curve would.
        u = u * u * (3f - 2f * u);
        into.CopyFrom(a.Pose);
        if (u > 0)
            into.BlendTowards(b.Pose, u);
    }
}

using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Audio;

/// <summary>
/// The runtime's sound: owns the <see cref="IAudioBackend"/> and every playing voice. Voices keep
/// their own play position on the runtime's real (unscaled) clock, so whether a source is playing is
/// known without a device and the same in tests as on the desktop; the time scale does not slow
/// sound down. Main thread only.
/// </summary>
public sealed class AudioSystem : RuntimeSystem
{
    private const float EndTolerance = 1e-4f;

    private readonly List<Voice> _voices = new();
    private IAudioBackend _backend = new NullAudioBackend();
    private int _nextVoiceId = 1;
    private bool _paused;
    private bool _held;

    /// <summary>After every other system, so the frame's plays reach the device together.</summary>
    public override int Order => 100;

    /// <summary>
    /// The device. The system owns it: replacing it stops every voice on the old one and disposes
    /// that; disposing the runtime disposes the current one.
    /// </summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend))
                return;
            foreach (var v in _voices.ToArray())
                StopVoice(v);
            var old = _backend;
            _backend = value;
            old.Dispose();
        }
    }

    /// <summary>
    /// Holds every voice where it is (the app in the background); their clocks stand still too.
    /// Voices paused one by one stay paused when this is lifted.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            var before = IsHolding;
            _paused = value;
            ApplyHold(before);
        }
    }

    /// <summary>
    /// A second, independent hold, for the game's own reasons (a full-screen ad over it): voices
    /// go on only when neither this nor <see cref="Paused"/> holds them.
    /// </summary>
    public bool Held
    {
        get => _held;
        set
        {
            var before = IsHolding;
            _held = value;
            ApplyHold(before);
        }
    }

    private bool IsHolding => _paused || _held;

    private void ApplyHold(bool before)
    {
        var now = IsHolding;
        if (before == now)
            return;
        foreach (var v in _voices)
        {
            if (v.Paused)
                continue;
            if (now)
                _backend.Pause(v.Id);
            else
                _backend.Resume(v.Id);
        }
    }

    /// <summary>Voices started and not yet ended or stopped (paused ones included).</summary>
    public int VoiceCount => _voices.Count;

    internal Voice Start(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot)
    {
        var v = new Voice(_nextVoiceId++, source, clip, volumeScale, loop, oneShot, Runtime.Clock.FrameCount);
        _voices.Add(v);
        _backend.Play(v.Id, clip, new VoiceSettings(v.EffectiveVolume, source.Pitch, loop, oneShot));
        if (IsHolding)
            _backend.Pause(v.Id);
        return v;
    }

    internal void StopVoice(Voice v)
    {
        if (!_voices.Remove(v))
            return;
        v.Ended = true;
        _backend.Stop(v.Id);
    }

    internal void StopAll(AudioSource source)
    {
        foreach (var v in VoicesOf(source))
            StopVoice(v);
    }

    internal void PauseAll(AudioSource source, bool pause)
    {
        foreach (var v in VoicesOf(source))
        {
            if (v.Paused == pause)
                continue;
            v.Paused = pause;
            if (IsHolding)
                continue; // the device already holds it
            if (pause)
                _backend.Pause(v.Id);
            else
                _backend.Resume(v.Id);
        }
    }

    internal bool IsPlaying(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (v.Source == source && !v.Paused)
                return true;
        }
        return false;
    }

    internal bool IsPaused(AudioSource source)
    {
        var any = false;
        foreach (var v in _voices)
        {
            if (v.Source != source)
                continue;
            if (!v.Paused)
                return false;
            any = true;
        }
        return any;
    }

    internal void RefreshVolume(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (v.Source == source)
                _backend.SetVolume(v.Id, v.EffectiveVolume);
        }
    }

    internal void RefreshPitch(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (v.Source == source)
                _backend.SetPitch(v.Id, source.Pitch);
        }
    }

    private Voice[] VoicesOf(AudioSource source) => _voices.Where(v => v.Source == source).ToArray();

    protected internal override void PostUpdate(float deltaTime, float unscaledDeltaTime)
    {
        if (!IsHolding)
        {
            var frame = Runtime.Clock.FrameCount;
            for (var i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                // A voice started during this frame began at this frame's time: it has not played yet.
                if (v.Paused || v.StartFrame == frame)
                    continue;
                v.Position += unscaledDeltaTime * v.Source.Pitch;
                var length = v.Clip.Length;
                if (v.Loop && length > 0f)
                {
                    if (v.Position >= length)
                        v.Position %= length;
                }
                else if (v.Position + EndTolerance >= length)
                {
                    // The device lets a finished voice go by itself.
                    v.Ended = true;
                    _voices.RemoveAt(i);
                }
            }
        }
        _backend.Update();
    }

    public override void Dispose()
    {
        foreach (var v in _voices.ToArray())
            StopVoice(v);
        _backend.Dispose();
        _backend = new NullAudioBackend();
        base.Dispose();
    }

    internal sealed class Voice(int id, AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot, int startFrame)
    {
        public int Id { get; } = id;

        public AudioSource Source { get; } = source;

        public AudioClip Clip { get; } = clip;

        public float VolumeScale { get; } = volumeScale;

        public bool Loop { get; } = loop;

        public bool OneShot { get; } = oneShot;

        public int StartFrame { get; } = startFrame;

        /// <summary>Seconds into the clip.</summary>
        public float Position { get; set; }

        public bool Paused { get; set; }

        public bool Ended { get; set; }

        public float EffectiveVolume => Math.Clamp(Source.Volume * VolumeScale, 0f, 1f);
    }
}

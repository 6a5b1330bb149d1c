/*
 * Appends an AudioEvent to one list for each playback call, and the filtered views read that list
 * afresh on each access. Play also files its event by voice id, because later calls carry only the
 * id. Make looks that event up to fill in the clip and flags.
 */
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Audio;

/// <summary>A silent backend that records every call, for tests and the headless host.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioEvent> _events = new();
    private readonly Dictionary<int, AudioEvent> _started = new();

    public bool IsAudible => false;

    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>Every Play, in order.</summary>
    public IEnumerable<AudioEvent> Played => _events.Where(e => e.Kind == AudioEventKind.Play);

    /// <summary>Names of the clips played, in order.</summary>
    public IReadOnlyList<string> PlayedClipNames => Played.Select(e => e.Clip!.Name).ToArray();

    /// <summary>
    /// Empties the log but keeps _started, so a Stop for a voice played earlier still names its
    /// clip.
    /// </summary>
    public void Clear() => _events.Clear();

    public void Play(int voice, AudioClip clip, VoiceSettings settings)
    {
        var e = Make(AudioEventKind.Play, voice, clip, settings.Volume, settings.Pitch, settings.Loop, settings.OneShot);
        _started[voice] = e;
        _events.Add(e);
    }

    public void Stop(int voice) => _events.Add(Make(AudioEventKind.Stop, voice));

    public void Pause(int voice) => _events.Add(Make(AudioEventKind.Pause, voice));

    public void Resume(int voice) => _events.Add(Make(AudioEventKind.Resume, voice));

    /// <summary>
    /// Pitch stays 0 in this event: Make carries over the clip and flags from Play, not its levels.
    /// </summary>
    public void SetVolume(int voice, float volume) => _events.Add(Make(AudioEventKind.Volume, voice, volume: volume));

    public void SetPitch(int voice, float pitch) => _events.Add(Make(AudioEventKind.Pitch, voice, pitch: pitch));

    public void Update()
    {
    }

    public void Dispose()
    {
    }

    private AudioEvent Make(AudioEventKind kind, int voice, AudioClip? clip = null, float volume = 0f, float pitch = 0f, bool loop = false, bool oneShot = false)
    {
        // Null for a Play, which brings its own clip, and for an id never played, whose event then
        // has no clip and false flags.
        var start = clip is null ? _started.GetValueOrDefault(voice) : null;
        // With no current runtime, events are stamped frame 0 and time 0.
        var clock = Runtime.CurrentOrNull?.Clock;
        return new AudioEvent(clock?.FrameCount ?? 0, clock?.UnscaledTime ?? 0f, kind, voice, clip ?? start?.Clip, volume, pitch, loop || (start?.Loop ?? false), oneShot || (start?.OneShot ?? false));
    }
}

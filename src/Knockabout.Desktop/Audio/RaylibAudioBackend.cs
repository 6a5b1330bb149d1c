/*
 * Turns voice calls on integer ids into Raylib sounds and music streams. Play splits two ways: a
 * looping voice gets its own stream over a cached WAV image, while a one-shot borrows a copy from
 * its clip's pool. Both end as an entry in the voice table, which Stop, Pause, Resume and the
 * setters look up by id. Update has to be called regularly, since it refills the streams and drops
 * one-shots that have ended. Uploaded sounds and WAV images outlive the voices that use them and
 * are released in Dispose.
 */
using System.Runtime.InteropServices;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Diagnostics;
using Raylib_cs;

namespace Knockabout.Desktop.Audio;

/// <summary>
/// Plays voices on the audio device through Raylib. A clip is uploaded once, on its first play;
/// overlapping plays of one clip use sound aliases that share its samples. Looping voices are
/// music streams over the clip's WAV image, which Raylib wraps without a gap. Main thread only;
/// the device must be open (see <see cref="DesktopAudio.CreateBackend"/>), and disposing closes it.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    // More simultaneous copies of one clip only add mud; the oldest gives way.
    private const int MaxCopiesPerClip = 8;

    /// <summary>
    /// Keyed by instance, so two clip objects with the same samples are uploaded separately.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipSounds> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, NativeWav> _wavs = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Scratch list shared by Play and Update; each empties it before returning, so nothing carries
    /// over between calls.
    /// </summary>
    private readonly List<int> _finished = new();
    private bool _disposed;

    public bool IsAudible => true;

    public void Play(int voice, AudioClip clip, VoiceSettings settings)
    {
        // An id still in the table is refused, not restarted; a one-shot's id becomes free again
        // through Stop, or once its end has been noticed.
        if (_disposed || _voices.ContainsKey(voice))
            return;
        if (settings.Loop)
        {
            var wav = WavOf(clip);
            Music music;
            // Raylib chooses the decoder from this extension and reads it as a C string, hence the
            // terminating zero.
            fixed (byte* extension = ".wav\0"u8)
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)extension, (byte*)wav.Data, wav.Length);
            // Nothing is recorded on failure, so later calls with this id find no voice and do
            // nothing.
            if (!Raylib.IsMusicValid(music))
            {
                Log.Warning($"The looping sound '{clip.Name}' could not be streamed.");
                return;
            }
            music.Looping = true;
            Raylib.SetMusicVolume(music, settings.Volume);
            Raylib.SetMusicPitch(music, settings.Pitch);
            Raylib.PlayMusicStream(music);
            _voices[voice] = new Voice { Music = music, IsStream = true };
            return;
        }
        var sounds = SoundsOf(clip);
        if (sounds is null)
            return;
        // This may stop the clip's oldest voice to free a copy, which also removes that voice's id
        // from the table.
        var copy = sounds.FreeCopy(this);
        // A finished voice may still hold this copy until the next update: it must not stop the new play.
        foreach (var (id, v) in _voices)
        {
            if (!v.IsStream && v.Sound.Stream.Buffer == copy.Stream.Buffer)
                _finished.Add(id);
        }
        foreach (var id in _finished)
            _voices.Remove(id);
        _finished.Clear();
        Raylib.SetSoundVolume(copy, settings.Volume);
        Raylib.SetSoundPitch(copy, settings.Pitch);
        Raylib.PlaySound(copy);
        _voices[voice] = new Voice { Sound = copy, Clip = sounds, StartedOrder = sounds.NextOrder++ };
    }

    public void Stop(int voice)
    {
        // An id that is unknown or has already ended is ignored, so callers need not track when a
        // one-shot finishes.
        if (_voices.Remove(voice, out var v))
            Release(v);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v))
            return;
        v.Paused = true;
        if (v.IsStream)
            Raylib.PauseMusicStream(v.Music);
        else
            Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v))
            return;
        v.Paused = false;
        if (v.IsStream)
            Raylib.ResumeMusicStream(v.Music);
        else
            Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v))
            return;
        if (v.IsStream)
            Raylib.SetMusicVolume(v.Music, volume);
        else
            Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v))
            return;
        if (v.IsStream)
            Raylib.SetMusicPitch(v.Music, pitch);
        else
            Raylib.SetSoundPitch(v.Sound, pitch);
    }

    public void Update()
    {
        if (_disposed)
            return;
        foreach (var (id, v) in _voices)
        {
            // A stream plays from a small buffer that this call refills; without it the loop would
            // run dry. Streams are not dropped here and last until Stop or Dispose.
            if (v.IsStream)
                Raylib.UpdateMusicStream(v.Music);
            else if (!v.Paused && !Raylib.IsSoundPlaying(v.Sound))
                _finished.Add(id);
        }
        foreach (var id in _finished)
            _voices.Remove(id);
        _finished.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        // From here Play and Update return early, and the emptied voice table turns the other
        // voice calls into no-ops.
        _disposed = true;
        // The order matters: streams stop before the WAV memory they read is freed, and the device
        // closes only after everything loaded on it is unloaded.
        foreach (var v in _voices.Values)
            Release(v);
        _voices.Clear();
        foreach (var s in _sounds.Values)
            s.Unload();
        _sounds.Clear();
        foreach (var w in _wavs.Values)
            NativeMemory.Free((void*)w.Data);
        _wavs.Clear();
        Raylib.CloseAudioDevice();
    }

    private static void Release(Voice v)
    {
        if (v.IsStream)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
            Raylib.StopSound(v.Sound);
    }

    private ClipSounds? SoundsOf(AudioClip clip)
    {
        // A failed load is not cached, so the next play of that clip tries again and logs again.
        if (_sounds.TryGetValue(clip, out var existing))
            return existing;
        var pcm = clip.ToPcm16();
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // Raylib copies the samples into the device's format here.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning($"The sound '{clip.Name}' could not be loaded.");
            return null;
        }
        var sounds = new ClipSounds(sound);
        _sounds[clip] = sounds;
        return sounds;
    }

    private NativeWav WavOf(AudioClip clip)
    {
        if (_wavs.TryGetValue(clip, out var existing))
            return existing;
        // The stream reads the file image for as long as it plays, so it lives outside the managed heap until disposal.
        var bytes = WavEncoder.Encode(clip);
        // Looping voices of the same clip share this block, so stopping one of them must not free
        // it.
        var data = NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(data, bytes.Length));
        var wav = new NativeWav((nint)data, bytes.Length);
        _wavs[clip] = wav;
        return wav;
    }

    private void StealOldest(ClipSounds clip)
    {
        // -1 means no voice was found, so ids are expected to be zero or more.
        var oldest = -1;
        var order = long.MaxValue;
        foreach (var (id, v) in _voices)
        {
            // Streams leave Clip null and so are not candidates. Start orders count per clip: with
            // voices 3 to 10 playing, the one numbered 3 is stopped and the new play gets 11.
            if (v.Clip == clip && v.StartedOrder < order)
            {
                order = v.StartedOrder;
                oldest = id;
            }
        }
        if (oldest >= 0)
            Stop(oldest);
    }

    private readonly record struct NativeWav(nint Data, int Length);

    /// <summary>
    /// A class rather than a struct, so setting Paused on a looked-up voice changes the entry in
    /// the table.
    /// </summary>
    private sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        public bool IsStream;
        public bool Paused;
        public ClipSounds? Clip;
        public long StartedOrder;
    }

    private sealed class ClipSounds(Sound master)
    {
        /// <summary>
        /// The master is itself the first playable copy, so the limit of 8 means the master and up
        /// to 7 aliases.
        /// </summary>
        private readonly List<Sound> _copies = [master];

        public long NextOrder;

        /// <summary>A copy of the clip's sound that is not in use, made when all are busy and room is left.</summary>
        public Sound FreeCopy(RaylibAudioBackend backend)
        {
            foreach (var copy in _copies)
            {
                if (!backend.InUse(copy))
                    return copy;
            }
            if (_copies.Count < MaxCopiesPerClip)
            {
                var alias = Raylib.LoadSoundAlias(master);
                _copies.Add(alias);
                return alias;
            }
            backend.StealOldest(this);
            // Stopping the oldest voice took it out of the table, so its copy now passes this
            // second search.
            foreach (var copy in _copies)
            {
                if (!backend.InUse(copy))
                    return copy;
            }
            return _copies[0];
        }

        public void Unload()
        {
            // Starts at 1 because index 0 is the master, which owns the samples the aliases share
            // and therefore goes last.
            for (var i = 1; i < _copies.Count; i++)
                Raylib.UnloadSoundAlias(_copies[i]);
            Raylib.UnloadSound(master);
        }
    }

    private bool InUse(Sound sound)
    {
        foreach (var v in _voices.Values)
        {
            // Each copy has its own stream buffer, so the buffer pointer identifies it even though
            // samples are shared. A paused voice counts as in use although Raylib reports it as
            // not playing; otherwise a new play could take its copy and Resume would act on the
            // wrong sound.
            if (!v.IsStream && v.Sound.Stream.Buffer == sound.Stream.Buffer && (v.Paused || Raylib.IsSoundPlaying(v.Sound)))
                return true;
        }
        return false;
    }
}

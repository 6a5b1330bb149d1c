namespace Knockabout.Engine.Audio;

/// <summary>
/// What actually makes sound. <see cref="AudioSystem"/> drives it on the main thread with voice ids
/// it hands out; a voice id is never reused. A voice that reaches its end by itself is the backend's
/// to clean up: the system may still send Stop or volume changes for it, which the backend ignores.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when nothing is heard (no device); the game runs the same either way.</summary>
    bool IsAudible { get; }

    /// <summary>Starts <paramref name="clip"/> from its beginning on a new voice.</summary>
    void Play(int voice, AudioClip clip, VoiceSettings settings);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    /// <summary>Once a frame, after the game's updates (streams refill here).</summary>
    void Update();
}

namespace Knockabout.Engine.Audio;

/// <summary>Silence: the backend of a runtime with no audio device, and the default one.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsAudible => false;

    public void Play(int voice, AudioClip clip, VoiceSettings settings)
    {
    }

    public void Stop(int voice)
    {
    }

    public void Pause(int voice)
    {
    }

    public void Resume(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}

using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Audio;

/// <summary>
/// Plays clips from a scene object: one main clip (<see cref="Play"/>, optionally looping) and any
/// number of overlapping one-shots. Deactivating or destroying the object stops everything it plays.
/// <see cref="IsPlaying"/> follows the play position on the runtime's real clock, so it ends when the
/// clip would have ended, with or without an audio device.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private AudioSystem.Voice? _main;

    /// <summary>The main clip. Changing it stops the main clip that plays.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            _clip = value;
            StopMain();
        }
    }

    /// <summary>Whether the main clip repeats; read when it starts.</summary>
    public bool Loop { get; set; }

    /// <summary>0..1; applies at once to everything the source plays (one-shots are scaled by it).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (v == _volume)
                return;
            _volume = v;
            SystemOrNull?.RefreshVolume(this);
        }
    }

    /// <summary>Playback speed and pitch, 1 = as recorded, kept within 0.05..4; applies at once.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            var p = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : 1f;
            if (p == _pitch)
                return;
            _pitch = p;
            SystemOrNull?.RefreshPitch(this);
        }
    }

    /// <summary>True while the main clip or any one-shot plays and is not paused.</summary>
    public bool IsPlaying => SystemOrNull?.IsPlaying(this) ?? false;

    /// <summary>True when something was paused by <see cref="Pause"/> and nothing else plays.</summary>
    public bool IsPaused => SystemOrNull?.IsPaused(this) ?? false;

    /// <summary>Seconds into the main clip; 0 when it does not play.</summary>
    public float Time => _main is { Ended: false } m ? m.Position : 0f;

    private AudioSystem? SystemOrNull => IsAlive && !SceneObject.Runtime.IsDisposed ? SceneObject.Runtime.GetSystem<AudioSystem>() : null;

    /// <summary>Starts the main clip from its beginning (restarting it if it plays).</summary>
    public void Play()
    {
        if (_clip is null || !CanPlay())
            return;
        var system = SceneObject.Runtime.GetSystem<AudioSystem>();
        StopMain();
        _main = system.Start(this, _clip, 1f, Loop, oneShot: false);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay())
            return;
        var scale = float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 1f;
        SceneObject.Runtime.GetSystem<AudioSystem>().Start(this, clip, scale, loop: false, oneShot: true);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        _main = null;
        SystemOrNull?.StopAll(this);
    }

    public void Pause() => SystemOrNull?.PauseAll(this, true);

    public void UnPause() => SystemOrNull?.PauseAll(this, false);

    private bool CanPlay()
    {
        if (!IsAlive || SceneObject.Runtime.IsDisposed)
            return false;
        if (!SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Cannot play audio on inactive object '{SceneObject.Name}'");
            return false;
        }
        return true;
    }

    private void StopMain()
    {
        if (_main is { } m)
        {
            _main = null;
            SystemOrNull?.StopVoice(m);
        }
    }

    protected internal override void OnActiveChanged(bool activeInHierarchy)
    {
        if (!activeInHierarchy)
            Stop();
    }

    protected internal override void OnDetached()
    {
        // Ask the runtime directly: the component already counts as destroyed here.
        _main = null;
        var rt = SceneObject.Runtime;
        if (!rt.IsDisposed)
            rt.FindSystem<AudioSystem>()?.StopAll(this);
    }
}

using Knockabout.Engine.Audio;
using Knockabout.Engine.Scene;
using Knockabout.Game.Prefs;

namespace Knockabout.Game.Audio;

/// <summary>
/// Plays every effect and the music by <see cref="ClipType"/> on three channels: overlapping
/// one-shots, the single current weapon sound, and the music loop. Honours the player's sound and
/// music switches on every call; switching sound off stops nothing already playing.
/// </summary>
public sealed class SoundManager : SingletonBehaviour<SoundManager>, ISoundService
{
    /// <summary>The music loop.</summary>
    public AudioSource? loopAudioSource;

    /// <summary>Overlapping one-shot effects.</summary>
    public AudioSource? effectsOneShotSource;

    /// <summary>The current weapon sound: one clip at a time, with its own loop and volume.</summary>
    public AudioSource? weaponAudioSource;

    public SoundsData? soundsData;

    protected override void OnAwake()
    {
        // The gameplay scene may author the channels; a bare manager makes its own with the synthesized table.
        soundsData ??= SoundLibrary.CreateSoundsData();
        loopAudioSource ??= Channel("Music", SoundLibrary.Music, loop: true, volume: 0.45f);
        effectsOneShotSource ??= Channel("Effects", null, loop: false, volume: 1f);
        weaponAudioSource ??= Channel("Weapon", null, loop: true, volume: 0.8f);
    }

    /// <summary>If sound is on, plays the clip of <paramref name="type"/> once over the other effects at <paramref name="volume"/> (0..1).</summary>
    public void PlaySoundOneShot(ClipType type, float volume)
    {
        if (!UserPrefs.isSound)
            return;
        var clip = soundsData?.GetClip(type);
        if (clip is null)
            return;
        effectsOneShotSource?.PlayOneShot(clip, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f);
    }

    /// <summary>If sound is on, puts the clip of <paramref name="type"/> on the weapon channel in place of what it played, and plays it at the channel's own volume.</summary>
    public void PlaySound(ClipType type, float volume)
    {
        _ = volume; // the weapon channel's authored volume applies
        if (!UserPrefs.isSound || weaponAudioSource is null)
            return;
        var clip = soundsData?.GetClip(type);
        weaponAudioSource.Clip = clip;
        if (clip is not null)
            weaponAudioSource.Play();
    }

    /// <summary>If sound is on, stops the weapon channel.</summary>
    public void StopSound()
    {
        if (!UserPrefs.isSound)
            return;
        weaponAudioSource?.Stop();
    }

    /// <summary>Plays one of <paramref name="types"/>, drawn uniformly, as a full-volume one-shot; nothing for an empty or missing list.</summary>
    public void PlayRandomSound(IReadOnlyList<ClipType>? types)
    {
        if (types is null || types.Count == 0)
            return;
        PlaySoundOneShot(types[Runtime.Random.Index(types.Count)], 1f);
    }

    /// <summary>The same draw for a character's reaction set.</summary>
    public void PlayRandomReactionSound(IReadOnlyList<ClipType>? types) => PlayRandomSound(types);

    /// <summary>If music is on and the music does not already play, starts it.</summary>
    public void StartMusic()
    {
        if (!UserPrefs.isMusic || loopAudioSource is null || loopAudioSource.IsPlaying)
            return;
        loopAudioSource.Play();
    }

    /// <summary>Stops the music if it plays (whatever the music switch says).</summary>
    public void StopMusic()
    {
        if (loopAudioSource is { IsPlaying: true })
            loopAudioSource.Stop();
    }

    private AudioSource Channel(string name, AudioClip? clip, bool loop, float volume)
    {
        var source = new SceneObject(name, Transform).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = volume;
        return source;
    }
}

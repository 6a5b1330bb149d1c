using Knockabout.Engine.Audio;
using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;
using Knockabout.Game.Events;

namespace Knockabout.Game.Characters;

/// <summary>
/// A character's own voice: from its first frame it plays <see cref="sound"/> on the character's
/// audio source (with that source's loop and volume), whatever the sound switch says, and the
/// first hit on the character silences it for good.
/// </summary>
public sealed class CharacterSounds : Behaviour
{
    public ClipType sound;

    /// <summary>The sound table; none takes the sound manager's (or the built-in one).</summary>
    public SoundsData? soundData;

    /// <summary>The character's own audio source; none takes the one on this object.</summary>
    public AudioSource? source;

    protected override void OnEnable() => EventManager.HitEvents.OnCharacterHit.Subscribe(StopSound);

    protected override void OnDisable() => EventManager.HitEvents.OnCharacterHit.Unsubscribe(StopSound);

    protected override void Start()
    {
        source ??= GetComponent<AudioSource>();
        soundData ??= SoundManager.Instance?.soundsData ?? SoundLibrary.CreateSoundsData();
        if (source is null)
            return;
        source.Clip = soundData.GetClip(sound);
        if (source.Clip is not null)
            source.Play();
    }

    /// <summary>Listener of <c>HitEvents.OnCharacterHit</c>: stops the voice when <paramref name="character"/> is this character.</summary>
    public void StopSound(Transform character)
    {
        if (character == Transform && source is { IsPlaying: true })
            source.Stop();
    }
}

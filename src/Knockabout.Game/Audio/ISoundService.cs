namespace Knockabout.Game.Audio;

/// <summary>The sound and music of the gameplay scene as the flow of the game uses them.</summary>
public interface ISoundService
{
    /// <summary>Plays the clip of <paramref name="type"/> once, overlapping other effects, when sound is on.</summary>
    void PlaySoundOneShot(ClipType type, float volume);

    /// <summary>Starts the music loop when music is on and it is not already playing.</summary>
    void StartMusic();
}

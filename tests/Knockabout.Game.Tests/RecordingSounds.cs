/*
 * Stands in for the sound service by noting requests without playing them; one-shots keep their
 * order and volume, while music starts are only counted.
 */
using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;

namespace Knockabout.Game.Tests;

/// <summary>Counts the music starts and the one-shots asked for.</summary>
public sealed class RecordingSounds : Behaviour, ISoundService
{
    public int MusicStarts { get; private set; }

    public List<(ClipType Type, float Volume)> OneShots { get; } = new();

    public void PlaySoundOneShot(ClipType type, float volume) => OneShots.Add((type, volume));

    public void StartMusic() => MusicStarts++;
}

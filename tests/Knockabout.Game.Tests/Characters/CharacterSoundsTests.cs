/*
 * Checks that a hit silences the looping voice of the character that was struck and leaves another
 * character's voice playing. Voice attaches the source and its CharacterSounds before the first
 * tick, which is when playback is expected to begin.
 */
using Knockabout.Engine.Audio;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Characters;

[Collection(GameStateCollection.Name)]
public sealed class CharacterSoundsTests : GameTestBase
{
    /// <summary>
    /// The clip lasts one second (44100 samples at 44100 Hz) but loops, so silence cannot come from
    /// it running out.
    /// </summary>
    private static AudioSource Voice(CharacterStates c)
    {
        var source = c.SceneObject.AddComponent<AudioSource>();
        source.Loop = true;
        var sounds = c.SceneObject.AddComponent<CharacterSounds>();
        sounds.sound = ClipType.BrainRotSound;
        sounds.soundData = new SoundsData([new ClipData(ClipType.BrainRotSound, new AudioClip("Voice", new float[44100], 44100))]);
        sounds.source = source;
        return source;
    }

    [Fact]
    public void StopSound_HitOnA_StopsAsVoiceForGoodAndLeavesBs()
    {
        var a = BuildCharacter(health: 3, name: "A");
        var b = BuildCharacter(health: 3, name: "B");
        var aVoice = Voice(a);
        var bVoice = Voice(b);
        Tick();
        Assert.True(aVoice.IsPlaying);

        Hit(a);
        Tick(30);

        Assert.False(aVoice.IsPlaying);
        Assert.True(bVoice.IsPlaying);
        Assert.Equal("Voice", bVoice.Clip!.Name);
    }
}

/*
 * Checks which channel SoundManager uses for each kind of sound and how the sound and music
 * preferences gate it. The constructor swaps in a RecordingAudioBackend, so the tests read plays
 * and stops as events instead of listening. Create builds the manager, and the tests then compare
 * the recorded events with the state of its one-shot, weapon and loop sources.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;
using Knockabout.Game.Prefs;

namespace Knockabout.Game.Tests.Audio;

[Collection(GameStateCollection.Name)]
public sealed class SoundManagerTests : GameTestBase
{
    private readonly RecordingAudioBackend _audio = new();

    /// <summary>
    /// The base constructor has run by now, so the Runtime exists and the backend is in place
    /// before a test creates a manager.
    /// </summary>
    public SoundManagerTests() => Runtime.GetSystem<AudioSystem>().Backend = _audio;

    private static SoundManager Create(SoundsData? data = null)
    {
        var obj = new SceneObject("SoundManager");
        // The object is inactive while soundsData is assigned, so the manager already has its
        // table when it is activated. With null it plays the SoundLibrary clips.
        obj.SetActive(false);
        var manager = obj.AddComponent<SoundManager>();
        manager.soundsData = data;
        obj.SetActive(true);
        return manager;
    }

    /// <summary>
    /// No tick separates the two calls, so the second must not cut off the first, as it would on
    /// the weapon channel.
    /// </summary>
    [Fact]
    public void PlaySoundOneShot_TwoInOneFrame_BothHeardOnTheEffectsChannel()
    {
        var m = Create();
        Tick();

        m.PlaySoundOneShot(ClipType.Hit1, 1f);
        m.PlaySoundOneShot(ClipType.Ouch, 0.65f);

        var played = _audio.Played.ToArray();
        Assert.Equal(["Hit1", "Ouch"], played.Select(p => p.ClipName));
        Assert.All(played, p => Assert.True(p.OneShot));
        Assert.Equal(0.65f, played[1].Volume, 4);
        Assert.True(m.effectsOneShotSource!.IsPlaying);
        Assert.False(m.weaponAudioSource!.IsPlaying);
    }

    /// <summary>
    /// The 0.1 passed in is not what is heard: both plays are recorded at 0.8. The second call
    /// stops the first voice, which leaves a single voice after two seconds.
    /// </summary>
    [Fact]
    public void PlaySound_Twice_LeavesOnlyTheSecondOnTheWeaponChannelAtItsOwnVolume()
    {
        var m = Create();

        m.PlaySound(ClipType.Ice_Loop, 0.1f);
        m.PlaySound(ClipType.ElectricLoop, 0.1f);
        TickSeconds(2f);

        Assert.Same(SoundLibrary.Clips[ClipType.ElectricLoop], m.weaponAudioSource!.Clip);
        Assert.True(m.weaponAudioSource.IsPlaying);
        var first = _audio.Played.First();
        Assert.Contains(_audio.Events, e => e.Kind == AudioEventKind.Stop && e.Voice == first.Voice);
        Assert.All(_audio.Played, p => Assert.Equal(0.8f, p.Volume, 4));
        Assert.Equal(1, Runtime.GetSystem<AudioSystem>().VoiceCount);
    }

    /// <summary>
    /// The loop starts while sound is on, and the log is cleared so that only later events count.
    /// With the switch off StopSound does nothing either, so the loop plays on until sound is back
    /// on and StopSound is called again.
    /// </summary>
    [Fact]
    public void SoundOff_NoEffectPlaysAndStopSoundLeavesTheWeaponChannel()
    {
        var m = Create();
        m.PlaySound(ClipType.Ice_Loop, 1f);
        UserPrefs.isSound = false;
        _audio.Clear();

        m.PlaySoundOneShot(ClipType.Hit1, 1f);
        m.PlaySound(ClipType.RopeStretch, 1f);
        m.PlayRandomSound([ClipType.Hit1, ClipType.Hit2]);
        m.PlayRandomReactionSound([ClipType.Ouch]);
        m.StopSound();

        Assert.Empty(_audio.Events);
        Assert.True(m.weaponAudioSource!.IsPlaying);

        UserPrefs.isSound = true;
        m.StopSound();
        Assert.False(m.weaponAudioSource.IsPlaying);
    }

    /// <summary>
    /// A position near one second after the second StartMusic shows that the track was not rewound.
    /// StopMusic, unlike StopSound, works while its own switch is off.
    /// </summary>
    [Fact]
    public void Music_StartWhilePlayingDoesNotRestartAndTheSwitchGatesOnlyStarting()
    {
        var m = Create();

        m.StartMusic();
        TickSeconds(1f);
        m.StartMusic();
        Assert.Single(_audio.Played);
        Assert.InRange(m.loopAudioSource!.Time, 0.9f, 1.1f);
        Assert.True(_audio.Played.Single().Loop);

        UserPrefs.isMusic = false;
        m.StopMusic();
        Assert.False(m.loopAudioSource.IsPlaying);
        m.StartMusic();
        Assert.False(m.loopAudioSource.IsPlaying);
        Assert.Single(_audio.Played);
    }

    [Fact]
    public void TypeWithoutARecord_PlaysNothingOnEitherChannel()
    {
        // Hit1 has two rows with different clips; the last assertion shows that the first row
        // wins.
        var only = new SoundsData([new ClipData(ClipType.Hit1, SoundLibrary.Clips[ClipType.Hit1]), new ClipData(ClipType.Hit1, SoundLibrary.Clips[ClipType.Hit2])]);
        var m = Create(only);

        m.PlaySoundOneShot(ClipType.Scream, 1f);
        m.PlaySound(ClipType.Ice_Loop, 1f);
        Assert.Empty(_audio.Events);

        m.PlaySoundOneShot(ClipType.Hit1, 1f);
        Assert.Equal(["Hit1"], _audio.PlayedClipNames);
    }

    [Fact]
    public void PlayRandomSound_DrawsEveryEntryAndNothingFromAnEmptyOrMissingList()
    {
        var m = Create();
        m.PlayRandomSound([]);
        m.PlayRandomSound(null);
        m.PlayRandomReactionSound(null);
        Assert.Empty(_audio.Events);

        // With four entries and 200 even draws, the chance of missing any one is about 4 in 10^25,
        // so the test is random but does not fail by luck.
        ClipType[] set = [ClipType.Ouch, ClipType.Impact3, ClipType.Impact5, ClipType.Wheee];
        for (var i = 0; i < 200; i++)
            m.PlayRandomReactionSound(set);

        Assert.Equal(200, _audio.Played.Count());
        Assert.Equal(set.Select(t => t.ToString()).Order(), _audio.PlayedClipNames.Distinct().Order());
        Assert.All(_audio.Played, p => Assert.Equal(1f, p.Volume, 4));
    }

    [Fact]
    public void SecondManager_DestroysItselfAndLeavesInstance()
    {
        var first = Create();
        var second = Create();
        // The tick gives the second manager's destruction a frame to complete before it is
        // checked.
        Tick();

        Assert.Same(first, SoundManager.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
    }
}

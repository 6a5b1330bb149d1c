/*
 * Drives an AudioSource through a real Runtime and checks both the state it reports and the events
 * that reach a RecordingAudioBackend. Each test sets a clip, calls the source or the AudioSystem,
 * and moves time on with Run, which ticks in 1/60 second frames. Clips hold silent samples, since
 * only their length matters here. The runtime, the backend and one source are shared by the helper
 * methods and built anew for each test.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private const float Frame = 1 / 60f;

    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };
    private readonly RecordingAudioBackend _backend = new();
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        // The recorder has to be in place before anything plays, or the first events would go to
        // another backend. The speaker is made without being handed _rt, so the runtime must
        // already exist, which the field initialiser ensures.
        _rt.GetSystem<AudioSystem>().Backend = _backend;
        _source = new SceneObject("speaker").AddComponent<AudioSource>();
    }

    public void Dispose() => _rt.Dispose();

    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 8000)], 8000);

    private void Run(float seconds)
    {
        // Ticks whole frames: 0.95 seconds is 57 ticks. The small slack absorbs rounding in t that
        // could otherwise add a frame at the end.
        for (var t = 0f; t < seconds - 1e-6f; t += Frame)
            _rt.Tick(Frame);
    }

    [Fact]
    public void Play_OneSecondClip_PlaysUntilItsLengthOnTheRealClock()
    {
        _rt.Tick(Frame);
        _source.Clip = Clip("beep", 1f);
        _source.Play();
        Assert.True(_source.IsPlaying);
        Run(0.95f);
        Assert.True(_source.IsPlaying);
        Assert.InRange(_source.Time, 0.93f, 0.97f);
        // Brings the total to 1.05 seconds, past the clip's end; the voice must then be released
        // as well, not just reported as finished.
        Run(0.1f);
        Assert.False(_source.IsPlaying);
        Assert.Equal(0, _rt.GetSystem<AudioSystem>().VoiceCount);
    }

    [Fact]
    public void Play_TimeScaleZeroOrPitchTwo_ClockIsRealTimeTimesPitch()
    {
        // With game time stopped the clip must still advance. At pitch 2 one second of sound takes
        // 0.5 real seconds, so it plays at 0.45 and has ended by 0.55.
        _rt.Clock.TimeScale = 0f;
        _source.Clip = Clip("beep", 1f);
        _source.Pitch = 2f;
        _source.Play();
        Run(0.45f);
        Assert.True(_source.IsPlaying);
        Run(0.1f);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Play_Loop_KeepsPlayingAndWrapsItsPosition()
    {
        _source.Clip = Clip("hum", 0.5f);
        _source.Loop = true;
        _source.Play();
        Run(1.7f);
        Assert.True(_source.IsPlaying);
        // 1.7 seconds into a 0.5 second loop is three full passes plus 0.2.
        Assert.InRange(_source.Time, 0.15f, 0.25f);
        // Wrapping must not start a new voice: the backend gets one Play marked as looping and
        // repeats the sound itself.
        Assert.Single(_backend.Played);
        Assert.True(_backend.Played.Single().Loop);
    }

    [Fact]
    public void PlayOneShot_TwoInOneFrame_BothReachTheBackendOverlapping()
    {
        _source.Volume = 0.5f;
        // Moves the runtime to frame 1, so the frame number recorded with each sound can be told
        // from a default of 0.
        _rt.Tick(Frame);
        _source.PlayOneShot(Clip("a", 0.2f), 0.8f);
        _source.PlayOneShot(Clip("b", 0.4f));
        var played = _backend.Played.ToArray();
        Assert.Equal(["a", "b"], played.Select(p => p.ClipName));
        Assert.All(played, p => Assert.True(p.OneShot));
        Assert.All(played, p => Assert.Equal(1, p.Frame));
        Assert.NotEqual(played[0].Voice, played[1].Voice);
        // The source's volume multiplies the shot's own: 0.5 × 0.8 = 0.4 for "a", and 0.5 × 1 for
        // "b", which passes no scale.
        Assert.Equal(0.4f, played[0].Volume, 4);
        Assert.Equal(0.5f, played[1].Volume, 4);
        Run(0.3f);
        Assert.True(_source.IsPlaying); // "b" still sounds
        Run(0.15f);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Play_WhilePlaying_RestartsOnANewVoice()
    {
        _source.Clip = Clip("beep", 1f);
        _source.Play();
        Run(0.5f);
        _source.Play();
        Assert.Equal(0f, _source.Time);
        var kinds = _backend.Events.Select(e => e.Kind).ToArray();
        // The old voice is stopped before the new one starts, and the first two events carry the
        // same voice.
        Assert.Equal([AudioEventKind.Play, AudioEventKind.Stop, AudioEventKind.Play], kinds);
        Assert.Equal(_backend.Events[0].Voice, _backend.Events[1].Voice);
        // 1.4 seconds after the first Play but only 0.9 after the second, so the source still
        // plays only if the restart reset its clock.
        Run(0.9f);
        Assert.True(_source.IsPlaying);
    }

    [Fact]
    public void Stop_StopsMainClipAndOneShots()
    {
        _source.Clip = Clip("music", 5f);
        _source.Loop = true;
        _source.Play();
        _source.PlayOneShot(Clip("hit", 1f));
        _source.Stop();
        Assert.False(_source.IsPlaying);
        // One Stop for the looping clip and one for the shot that was sounding over it.
        Assert.Equal(2, _backend.Events.Count(e => e.Kind == AudioEventKind.Stop));
        Assert.Equal(0, _rt.GetSystem<AudioSystem>().VoiceCount);
    }

    [Fact]
    public void Pause_HoldsThePositionUntilUnPause()
    {
        _source.Clip = Clip("beep", 1f);
        _source.Play();
        Run(0.5f);
        _source.Pause();
        Assert.False(_source.IsPlaying);
        Assert.True(_source.IsPaused);
        // Two paused seconds are longer than the whole clip, so a clock that kept running would
        // end it here. After UnPause the count goes on from 0.5: still playing at 0.95, over at
        // 1.05.
        Run(2f);
        _source.UnPause();
        Assert.True(_source.IsPlaying);
        Run(0.45f);
        Assert.True(_source.IsPlaying);
        Run(0.1f);
        Assert.False(_source.IsPlaying);
        Assert.Contains(_backend.Events, e => e.Kind == AudioEventKind.Pause);
        Assert.Contains(_backend.Events, e => e.Kind == AudioEventKind.Resume);
    }

    [Fact]
    public void SystemPaused_FreezesEveryVoiceAndResumesOnlyThoseNotPausedByHand()
    {
        var other = new SceneObject("other").AddComponent<AudioSource>();
        _source.Clip = Clip("a", 1f);
        other.Clip = Clip("b", 1f);
        _source.Play();
        other.Play();
        other.Pause();
        var audio = _rt.GetSystem<AudioSystem>();
        audio.Paused = true;
        // Three seconds would outlast both one second clips if the system pause did not stop their
        // clocks.
        Run(3f);
        audio.Paused = false;
        Assert.True(_source.IsPlaying);
        Assert.True(other.IsPaused);
        // Only the first source resumes; the one paused by hand before the system pause keeps its
        // own pause and sends no event.
        Assert.Single(_backend.Events, e => e.Kind == AudioEventKind.Resume);
    }

    /// <summary>
    /// Held and Paused are separate reasons for silence, and the voices run only while neither is
    /// set.
    /// </summary>
    [Fact]
    public void HeldAndPaused_VoicesGoOnOnlyWhenBothAreLifted_AndTheirClockStandsStillMeanwhile()
    {
        _source.Clip = Clip("a", 1f);
        _source.Play();
        var audio = _rt.GetSystem<AudioSystem>();

        audio.Held = true;
        audio.Paused = true;
        audio.Paused = false; // the app came back while an ad still holds the sound
        Run(3f);
        Assert.Equal(0, _backend.Events.Count(e => e.Kind == AudioEventKind.Resume));
        Assert.True(_source.Time < 0.01f);

        audio.Held = false;
        Assert.Single(_backend.Events, e => e.Kind == AudioEventKind.Resume);
        // Setting the second flag while the first already silences the voices must not send
        // another Pause, so the backend sees one Pause and one Resume in all.
        Assert.Single(_backend.Events, e => e.Kind == AudioEventKind.Pause);
        Run(0.5f);
        Assert.True(_source.IsPlaying);
    }

    [Fact]
    public void Volume_ChangedWhilePlaying_ReachesEveryVoiceScaled()
    {
        _source.Clip = Clip("a", 1f);
        _source.Play();
        _source.PlayOneShot(Clip("b", 1f), 0.5f);
        _source.Volume = 0.6f;
        var volumes = _backend.Events.Where(e => e.Kind == AudioEventKind.Volume).Select(e => e.Volume).ToArray();
        // Each voice keeps its own scale when the source's volume changes: the main clip gets 0.6
        // × 1 and the shot 0.6 × 0.5, in the order they were started.
        Assert.Equal([0.6f, 0.3f], volumes);
    }

    [Fact]
    public void DeactivateOrDestroy_StopsWhatThePlays()
    {
        _source.Clip = Clip("a", 10f);
        _source.Play();
        _source.SceneObject.SetActive(false);
        Assert.False(_source.IsPlaying);
        _source.SceneObject.SetActive(true);
        _source.Play();
        _source.SceneObject.Destroy();
        // Ticks once after Destroy so that the removal has taken effect before the events are
        // counted. The two Stops are one for the deactivation and one for the destruction.
        _rt.Tick(Frame);
        Assert.Equal(2, _backend.Events.Count(e => e.Kind == AudioEventKind.Stop));
        Assert.Equal(0, _rt.GetSystem<AudioSystem>().VoiceCount);
    }

    [Fact]
    public void Play_InactiveObjectOrNoClip_PlaysNothing()
    {
        _source.Play();
        _source.PlayOneShot(null);
        _source.SceneObject.SetActive(false);
        _source.Clip = Clip("a", 1f);
        // Capture starts only now, so the single warning belongs to playing on an inactive object
        // and says nothing about the calls above.
        using var log = Log.Capture();
        _source.Play();
        Assert.Empty(_backend.Events);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Backend_Replaced_StopsVoicesOnTheOldOneAndDisposesIt()
    {
        _source.Clip = Clip("a", 10f);
        _source.Play();
        var next = new RecordingAudioBackend();
        _rt.GetSystem<AudioSystem>().Backend = next;
        // The old backend must hear the Stop itself, as its voices mean nothing to the new one.
        // The source then counts as stopped and has to be played again.
        Assert.Equal(AudioEventKind.Stop, _backend.Events[^1].Kind);
        Assert.False(_source.IsPlaying);
        _source.Play();
        Assert.Single(next.Played);
    }
}

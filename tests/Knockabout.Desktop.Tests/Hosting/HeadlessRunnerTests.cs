/*
 * Checks how many frames HeadlessRunner.Run simulates for a limit in seconds, a script or both,
 * with a fresh Runtime for each case because xUnit builds a new instance every time.
 */
using Knockabout.Desktop.Hosting;
using Knockabout.Engine.Scene;

namespace Knockabout.Desktop.Tests.Hosting;

public sealed class HeadlessRunnerTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// A part of a frame rounds up: 0.01 s is 0.6 of a frame and runs 1, 1.001 s is 60.06 frames
    /// and runs 61.
    /// </summary>
    [Theory]
    [InlineData(900.0, 54000)]
    [InlineData(5.0, 300)]
    [InlineData(0.01, 1)]
    [InlineData(1.001, 61)]
    public void Run_Seconds_SimulatesWholeFramesOfOneSixtieth(double seconds, long frames)
    {
        Assert.Equal(frames, HeadlessRunner.Run(_rt, null, seconds));
        Assert.Equal(frames, _rt.Clock.FrameCount);
        Assert.Equal(frames / 60.0, _rt.Clock.UnscaledTimeAsDouble, 1e-3);
    }

    [Fact]
    public void Run_TimeScaled_StopsOnRealTimeNotGameTime()
    {
        _rt.Clock.TimeScale = 0.5f;
        HeadlessRunner.Run(_rt, null, 2);
        Assert.Equal(120, _rt.Clock.FrameCount);
        Assert.Equal(1f, _rt.Clock.Time, 0.001f);
    }

    [Fact]
    public void Run_ScriptShorterThanSeconds_RunsToTheLimit()
    {
        var p = new ScriptPlayer(Script.Parse("tap 1 1", "s"));
        Assert.Equal(120, HeadlessRunner.Run(_rt, p, 2));
        Assert.True(p.IsFinished);
    }

    [Fact]
    public void Run_ScriptFails_StopsAtOnce()
    {
        // The first ten frames pass, then pressbone fails, so the count stays at 10 instead of
        // reaching 20 or the 3600 of the limit.
        var p = new ScriptPlayer(Script.Parse("frames 10\npressbone 0 Head\nframes 10", "s"));
        Assert.Equal(10, HeadlessRunner.Run(_rt, p, 60));
        Assert.NotNull(p.Failure);
    }

    [Fact]
    public void Run_NoLimitAndNoScript_Refused()
        => Assert.Throws<ArgumentException>(() => HeadlessRunner.Run(_rt, null, null));
}

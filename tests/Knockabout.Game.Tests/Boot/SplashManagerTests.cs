/*
 * Checks that the splash bar fills on real time and that a second manager gives way to the first.
 */
using Knockabout.Engine.Time;
using Knockabout.Game.Boot;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Tests.Boot;

[Collection(GameStateCollection.Name)]
public sealed class SplashManagerTests : GameTestBase
{
    [Fact]
    public void LoadGame_FillsTheBarAfterASecondOverTheWaitTime_OnRealTime()
    {
        var splash = SplashScreen.Build();
        splash.splashWaitTime = 2f;
        // A zero scale stops game time, so the bar can move only on unscaled time. With a wait of
        // 2 s it is empty at 1 s, about half full at 2 s and full by 3.05 s.
        Time.TimeScale = 0f;

        splash.LoadGame();
        TickSeconds(1f);
        Assert.Equal(0f, splash.filler!.FillAmount, 3);
        TickSeconds(1f);
        Assert.InRange(splash.filler.FillAmount, 0.4f, 0.6f);
        TickSeconds(1.05f);
        Assert.Equal(1f, splash.filler.FillAmount, 3);
    }

    [Fact]
    public void SecondManager_DestroysItself_BothFixTheFrameRate()
    {
        var first = SplashScreen.Build();
        // Starting from 30 shows that the second manager sets 60 even though it is then destroyed.
        Application.TargetFrameRate = 30;

        var second = Spawn<SplashManager>();
        Tick();

        Assert.Same(first, SplashManager.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Equal(60, Application.TargetFrameRate);
    }
}

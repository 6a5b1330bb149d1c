using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Boot;

/// <summary>
/// The splash scene's loading bar. The bar is decorative: the start-up routine switches scenes by
/// itself, whatever the bar shows.
/// </summary>
public sealed class SplashManager : SingletonBehaviour<SplashManager>
{
    public const float FillDelay = 1f;

    /// <summary>The bar; its fill amount (0 to 1) is the progress shown.</summary>
    public Image? filler;

    /// <summary>Seconds the bar takes to fill.</summary>
    public float splashWaitTime = 8.5f;

    /// <summary>Every splash manager made, also a second one that goes at once, fixes the frame rate.</summary>
    public SplashManager() => Application.TargetFrameRate = UI_Restart.FrameRate;

    protected override void OnDestroy()
    {
        Tweens.Kill(this);
        base.OnDestroy();
    }

    /// <summary>Starts filling the bar, after a second, over <see cref="splashWaitTime"/>.</summary>
    public void LoadGame()
    {
        filler?.FillAmountTo(1f, splashWaitTime).SetDelay(FillDelay).SetEase(Ease.InOutSine).SetRealTime().SetTarget(this);
    }
}

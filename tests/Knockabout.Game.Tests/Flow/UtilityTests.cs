/*
 * Checks Utility.IsPointerOverUI with a simulated finger, pressed first on the retry button and
 * then on open level.
 */
using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Flow;
using Knockabout.Game.Tests.Screens;

namespace Knockabout.Game.Tests.Flow;

[Collection(GameStateCollection.Name)]
public sealed class UtilityTests : ScreenTestBase
{
    /// <summary>Past the onboarding's levels, so no hint keeps the idle timer at 0.</summary>
    private GameplayScene PlayWithoutTutorials() => Play(levelsPlayed: 5);

    [Fact]
    public void PointerOverUI_TrueOnAHudButton_FalseOnTheLevel()
    {
        PlayWithoutTutorials();
        // The press point is taken from the button's own canvas rectangle, so the test follows the
        // button if the layout moves.
        var retry = Runtime.Find("retryBtn")!.RectTransform!.CanvasRect.Center;

        Finger.Press(retry);
        Tick();
        Assert.True(Utility.IsPointerOverUI());
        Finger.Release();
        Tick();

        Finger.Press(new Vector2(540f, 1300f));
        // A frame must pass before the press is queried.
        Tick();
        Assert.False(Utility.IsPointerOverUI());
        Finger.Release();
    }
}

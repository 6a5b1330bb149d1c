using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Screens;

/// <summary>The onboarding hints over the gameplay scene: when they show, what hides them.</summary>
[Collection(GameStateCollection.Name)]
public sealed class TutorialOnboardingTests : GameTestBase
{
    private readonly SceneObject _weaponBtn;
    /// <summary>
    /// Filled by StartScene, which each test has to call before it touches the hints.
    /// </summary>
    private TutorialOnboarding _tutorial = null!;

    public TutorialOnboardingTests()
    {
        RegisterTestCharacter(Runtime);
        RegisterLevel(Runtime, nameof(LevelName.BusStop), HandPlacedLevel(1, 1));
        _weaponBtn = SceneObject.CreateUI("weaponBtn");
    }

    private void StartScene(int levelsPlayed)
    {
        // Set before the scene is built, because this count decides which hint the level gets.
        UserPrefs.LevelsPlayed = levelsPlayed;
        BuildScene(LevelName.BusStop);
        _tutorial = Runtime.FindFirst<TutorialOnboarding>()!;
        // The HUD's weapon button, as the HUD hands it over.
        _tutorial.weaponBtn = _weaponBtn;
    }

    /// <summary>
    /// Looks at the whole hierarchy, so a hint under an inactive parent counts as hidden even if it
    /// is active itself.
    /// </summary>
    private bool Shown(SceneObject? hint) => hint!.ActiveInHierarchy;

    [Fact]
    public void FirstLevel_TapHintShowsHalfASecondInPulsesAndGoesAtTheFirstGrab()
    {
        StartScene(levelsPlayed: 0);
        Tick();
        // The flag is up from the first frame, while the hint itself still waits for its delay.
        Assert.True(TutorialOnboarding.isTutorialActive);
        Assert.False(_weaponBtn.ActiveSelf);

        // Stops a tenth of a second short of the delay, so the next step of 0.1 crosses it.
        TickSeconds(TutorialOnboarding.TapHintDelay - 0.1f);
        Assert.False(Shown(_tutorial.tapIcon));
        TickSeconds(0.1f);
        Assert.True(Shown(_tutorial.tapIcon) && Shown(_tutorial.tapText));
        Assert.False(Shown(_tutorial.dragIcon) || Shown(_tutorial.dragText));
        TickSeconds(TutorialOnboarding.PulseSeconds);
        // One pulse length after appearing, the icon is near its largest size, so a scale above
        // 1.3 shows that it is animating.
        Assert.True(_tutorial.tapIcon!.Transform.LocalScale.X > 1.3f);

        TutorialOnboarding.StopTapTutorial.Raise();
        // No tick since the event was raised: the hint has to go within the call itself.
        Assert.False(Shown(_tutorial.tapIcon) || Shown(_tutorial.tapText));
        Assert.False(TutorialOnboarding.isTutorialActive);
        // Stopping in mid-pulse must put the scale back, or the icon would stay enlarged.
        Assert.Equal(Vector3.One, _tutorial.tapIcon.Transform.LocalScale);
        // Another second shows that neither the delay nor the pulse brings the hint back.
        TickSeconds(1f);
        Assert.False(Shown(_tutorial.tapIcon));
        Assert.False(_weaponBtn.ActiveSelf);
    }

    [Fact]
    public void FirstLevel_GrabBeforeTheHintAppears_KeepsItHidden()
    {
        StartScene(levelsPlayed: 0);
        Tick();

        // Raised before the delay is over, so the pending hint has to be cancelled, not merely
        // hidden.
        TutorialOnboarding.StopTapTutorial.Raise();
        TickSeconds(1f);

        Assert.False(Shown(_tutorial.tapIcon) || Shown(_tutorial.tapText));
        Assert.False(TutorialOnboarding.isTutorialActive);
    }

    [Fact]
    public void SecondLevel_DragHintShowsOnEveryLoadUntilTheGrab()
    {
        StartScene(levelsPlayed: 1);
        Tick();
        // Unlike the tap hint, this one is up on the first frame, without a delay.
        Assert.True(Shown(_tutorial.dragIcon) && Shown(_tutorial.dragText));
        Assert.False(Shown(_tutorial.tapIcon));
        Assert.False(_weaponBtn.ActiveSelf);

        TutorialOnboarding.StopDragTutorial.Raise();
        Assert.False(Shown(_tutorial.dragIcon) || Shown(_tutorial.dragText));
        Assert.False(TutorialOnboarding.isTutorialActive);

        // A failed attempt reloads the level: the hint is back.
        GameManager.Instance!.ReloadLevel();
        Tick();
        Assert.True(Shown(_tutorial.dragIcon) && Shown(_tutorial.dragText));
        Assert.True(TutorialOnboarding.isTutorialActive);
    }

    [Fact]
    public void HintShowing_IdleForLongerThanTheIdleTime_NoIdlePrompt()
    {
        // Without a registered panel the prompt could not open at all, and its absence below would
        // prove nothing.
        RegisterPanel(Runtime, UiPannels.UI_IdlePanel);
        StartScene(levelsPlayed: 1);

        TickSeconds(UserPrefs.idleTime + 5f);
        Assert.Null(Runtime.Find(nameof(UiPannels.UI_IdlePanel)));

        // Once the grab has hidden the hint, idling opens the prompt again.
        TutorialOnboarding.StopDragTutorial.Raise();
        TickSeconds(UserPrefs.idleTime + 1f);
        Assert.NotNull(Runtime.Find(nameof(UiPannels.UI_IdlePanel)));
    }

    [Fact]
    public void HintShowing_TutorialDestroyed_NoLongerHoldsTheFlag()
    {
        StartScene(levelsPlayed: 0);
        Tick();
        Assert.True(TutorialOnboarding.isTutorialActive);

        // The flag is static and outlives the object, so a leftover true would go on blocking the
        // idle prompt.
        _tutorial.SceneObject.Destroy();
        Tick();

        Assert.False(TutorialOnboarding.isTutorialActive);
    }

    [Fact]
    public void ThirdLevel_ShowsNoHint()
    {
        StartScene(levelsPlayed: 2);
        TickSeconds(1f);

        Assert.False(TutorialOnboarding.isTutorialActive);
        Assert.All(new[] { _tutorial.tapIcon, _tutorial.tapText, _tutorial.dragIcon, _tutorial.dragText }, h => Assert.False(Shown(h)));
        // Only from the third level on does the weapon button stay visible.
        Assert.True(_weaponBtn.ActiveSelf);
    }
}

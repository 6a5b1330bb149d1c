using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Input;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Boot;
using Knockabout.Game.Characters;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Tests.Flow;

/// <summary>
/// A first session played through the pointer alone, from the splash to the second level, over
/// the content that ships: the finger taps the chapter screen's close button and throws every
/// character by the chest, aimed where the camera shows it, as the `pressbone` script command aims.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class FirstSessionTests : GameTestBase
{
    private readonly TraceRecorder _trace = new();
    private readonly ManualPointer _finger = new();
    private readonly GameScriptTargets _targets = new();

    public FirstSessionTests()
    {
        Runtime.Trace = _trace;
        Runtime.Input.Source = _finger;
        GameBoot.Configure(Runtime, new BootOptions { Headless = true });
    }

    private GameManager Manager => GameManager.Instance!;

    private int Count(string name) => _trace.InOrder.Count(n => n == name);

    private void TickUntil(Func<bool> done, float seconds, string what)
    {
        for (var i = 0; i < seconds * 60 && !done(); i++)
            Tick();
        Assert.True(done(), what);
    }

    private void Tap(Vector2 at)
    {
        _finger.Press(at);
        Tick();
        _finger.Release();
        Tick();
    }

    /// <summary>Presses on the chest of the first living character of the stage, drags the finger up and lets go.</summary>
    private bool ThrowFirstLiving()
    {
        if (Manager.player!.IsMoving || !_targets.TryGetBonePoint(0, BoneId.Chest, out var at, out _))
            return false;
        _finger.Press(at);
        Tick(2);
        for (var i = 1; i <= 12; i++)
        {
            _finger.Move(at + new Vector2(40f, -30f * i));
            Tick();
        }
        _finger.Release();
        Tick(10);
        return true;
    }

    /// <summary>Throws until <paramref name="done"/> holds; the number of gestures made.</summary>
    private int PlayUntil(Func<bool> done, float seconds)
    {
        var gestures = 0;
        for (var i = 0; i < seconds * 60 && !done(); i++)
        {
            if (ThrowFirstLiving())
                gestures++;
            else
                Tick();
        }
        Assert.True(done(), $"not done after {gestures} throws; level {Manager.currentLvl?.Name} at stage {Manager.currentLvl?.currentStageNum}");
        return gestures;
    }

    [Fact]
    public void ChapterScreenToLevelTwo_ThroughThePointer()
    {
        // The splash gives way to the gameplay scene, which opens with the chapter selection and no level.
        TickUntil(() => Runtime.FindFirst<UI_ChapterSelection>() is not null, 15f, "the chapter selection never opened");
        Assert.Null(Manager.currentLvl);
        var sequence = Manager.allLevels!;
        Tick(30);
        Tap(Runtime.Find("_closeButton")!.RectTransform!.CanvasRect.Center);
        TickUntil(() => Manager.currentLvl is { IsSpawned: true }, 5f, "the first level never spawned");
        Assert.Null(Runtime.FindFirst<UI_ChapterSelection>());

        var first = Manager.currentLvl!;
        Assert.Equal(sequence.levels[0].ToString(), first.Name);
        var hud = Runtime.FindFirst<UI_HudMain>()!;
        Assert.Equal("Level 1", hud.lvlTxt!.Value);
        Assert.True(hud.settingsBtn!.SceneObject.ActiveInHierarchy && hud.retryBtn!.SceneObject.ActiveInHierarchy);
        Assert.True(Runtime.Find("CashCounter")!.ActiveInHierarchy);
        var characters = first.stages.SelectMany(s => s.characterStates).ToList();
        Assert.All(characters, c =>
        {
            Assert.Equal(CharacterState.Active, c.currentState);
            Assert.Equal(c.GetComponent<CharacterAnims>()!.anim.ToString(), c.GetComponent<Animator>()!.GetCurrentStateName());
        });
        var tutorial = Runtime.FindFirst<TutorialOnboarding>()!;
        TickSeconds(TutorialOnboarding.TapHintDelay + 0.1f);
        Assert.True(tutorial.tapIcon!.ActiveInHierarchy && tutorial.tapText!.ActiveInHierarchy);

        // Level 1: every character thrown; the tap hint goes at the first grab.
        Assert.True(ThrowFirstLiving());
        Assert.False(tutorial.tapIcon.ActiveInHierarchy || tutorial.tapText.ActiveInHierarchy);
        PlayUntil(() => Count("OnLevelComplete") == 1, 60f);
        Assert.All(characters, c => Assert.Equal(CharacterState.Dead, c.currentState));
        Assert.Equal(characters.Count, Count("HitEvents.CharacterDeath"));
        Assert.Equal(10 * characters.Count, UserPrefs.totalCash);
        // One stage clear per stage, each raised by the death that emptied it, and the finish after the last.
        Assert.Equal(first.stages.Count, Count("Movement.MoveToNextStage"));
        var order = _trace.InOrder.Where(n => n is "HitEvents.CharacterDeath" or "Movement.MoveToNextStage" or "OnLevelComplete").ToList();
        Assert.All(order.Select((n, i) => (n, i)).Where(x => x.n == "Movement.MoveToNextStage"), x => Assert.Equal("HitEvents.CharacterDeath", order[x.i - 1]));
        Assert.Equal(["Movement.MoveToNextStage", "OnLevelComplete"], order[^2..]);

        // The banner, then level 2 under the fade, with its drag hint until the first grab.
        TickUntil(() => Manager.currentLvl != first && Manager.currentLvl is { IsSpawned: true }, 3f, "the second level never loaded");
        var second = Manager.currentLvl!;
        Assert.Equal(sequence.levels[1 % sequence.levels.Length].ToString(), second.Name);
        Assert.Equal(1, UserPrefs.LevelsPlayed);
        TickSeconds(2.5f);
        Assert.Equal("Level 2", hud.lvlTxt.Value);
        Assert.Equal(second.path[0].Position, Manager.player!.Transform.Position);
        Assert.True(tutorial.dragIcon!.ActiveInHierarchy && tutorial.dragText!.ActiveInHierarchy);
        PlayUntil(() => Count("HitEvents.CharacterDragged") > characters.Count, 10f);
        Assert.False(tutorial.dragIcon.ActiveInHierarchy || tutorial.dragText.ActiveInHierarchy);

        var levelEvents = _trace.InOrder.Where(n => n.StartsWith("Gameplay:Level:", StringComparison.Ordinal) || n.StartsWith("Gameplay:ChapterSelection:", StringComparison.Ordinal));
        Assert.Equal(
            ["Gameplay:ChapterSelection:Open", "Gameplay:ChapterSelection:1:Open", "Gameplay:ChapterSelection:Close", "Gameplay:ChapterSelection:1:Close",
             "Gameplay:Level:1:Start", "Gameplay:Level:1:Complete", "Gameplay:Level:2:Start"],
            levelEvents);
    }
}

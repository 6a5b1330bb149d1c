using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Screens;

/// <summary>
/// The gameplay scene with the game's own panels (built from a chapter list the test gives), a
/// one-stage level, a recording weapon and a finger the test moves.
/// </summary>
public abstract class ScreenTestBase : GameTestBase
{
    protected ScreenTestBase()
    {
        Runtime.Trace = Trace;
        Runtime.Input.Source = Finger;
        // As the splash scene leaves them.
        Spawn<UserPrefs>();
        RegisterTestCharacter(Runtime);
        RegisterLevel(Runtime, nameof(LevelName.BusStop), HandPlacedLevel(1, 1));
    }

    protected TraceRecorder Trace { get; } = new();

    protected ManualPointer Finger { get; } = new();

    protected IEnumerable<string> DesignEvents => Trace.Analytics.Where(a => a.Kind == "design").Select(a => a.Id);

    /// <summary>Registers the panels over <paramref name="chapters"/> (every weapon when none), builds the scene and runs its first frame.</summary>
    protected GameplayScene StartScene(ChapterList? chapters = null)
    {
        ScreenTemplates.Register(Runtime.Templates, chapters ?? ChapterList.EveryWeapon);
        var scene = BuildScene(LevelName.BusStop);
        scene.GameManager.weapon = Spawn<RecordingWeapon>();
        Tick();
        return scene;
    }

    /// <summary>The scene with its first level on screen: the chapter screen opened and closed with its close button.</summary>
    protected GameplayScene Play(int levelsPlayed = 0)
    {
        UserPrefs.LevelsPlayed = levelsPlayed;
        var scene = StartScene();
        Click("_closeButton");
        TickSeconds(0.5f);
        return scene;
    }

    protected T Panel<T>() where T : Behaviour => Runtime.FindFirst<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} open");

    /// <summary>Presses and releases the finger over the centre of the UI object named <paramref name="name"/>.</summary>
    protected void Click(string name)
    {
        var target = Runtime.Find(name) ?? throw new InvalidOperationException($"no object named {name}");
        TapAt(target.RectTransform!.CanvasRect.Center);
    }

    protected void TapAt(Vector2 canvasPoint)
    {
        Finger.Press(canvasPoint);
        Tick();
        Finger.Release();
        Tick();
    }
}

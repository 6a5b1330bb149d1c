/*
 * Plays through editing a level while the game runs, with real files in a temporary content
 * folder. Open writes the kit, level and list files, loads them, builds the gameplay scene and
 * starts the watcher. Each test then ticks the game, and the reload tests overwrite a file and
 * tick past one polling interval so the watcher can notice. What happened is read from the
 * captured log and from whether manager.loadedLevel is still the same object.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Content;
using Knockabout.Game.Flow;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Tests.Content;

/// <summary>A tuner's loop: the level opens at once, and a saved level or kit file rebuilds it when it is sound.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelFileWatcherTests : GameTestBase
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so each one edits its own folder.
    /// </summary>
    private readonly DirectoryInfo _content = Directory.CreateTempSubdirectory("knockabout-watch-");

    public override void Dispose()
    {
        // The base is disposed first, so the folder is deleted only after the base class has done
        // its own cleanup.
        base.Dispose();
        _content.Delete(recursive: true);
    }

    private string LevelPath => Path.Combine(_content.FullName, "levels", "BusStop.json");

    private string KitPath => Path.Combine(_content.FullName, "kit", "park.json");

    /// <summary>
    /// The level has two stages with a Stop for each, so a test can move on to stage 1 and see
    /// whether a rebuild returns there. The characters count applies to the first stage only.
    /// </summary>
    private static string Level(string objects, int characters = 2)
    {
        // Characters stand one unit apart along x and are named by index, so the default of 2
        // gives C0 at x 0 and C1 at x 1.
        var stage0 = string.Join(",", Enumerable.Range(0, characters).Select(i => $$"""{ "name": "C{{i}}", "template": "{{GameFixtures.TestCharacter}}", "position": [{{i}},0,3] }"""));
        return $$"""
            { "sky": "Type1",
              "path": [ { "position": [0,1.6,0], "action": "Stop", "stage": 0 }, { "position": [0,1.6,4], "action": "Stop", "stage": 1 }, { "position": [0,1.6,8], "action": "Finish" } ],
              "stages": [ { "characters": [ {{stage0}} ] }, { "characters": [ { "name": "D", "template": "{{GameFixtures.TestCharacter}}", "position": [0,0,6] } ] } ],
              "objects": {{objects}} }
            """;
    }

    /// <summary>
    /// Only the colour varies: a hex value gives a sound kit, and a word such as "green" gives a
    /// faulty one.
    /// </summary>
    private static string KitWith(string colour) => $$"""{ "pieces": [ { "name": "Bench", "objects": [ { "name": "Seat", "shape": "Box", "color": "{{colour}}" } ] } ] }""";

    private GameManager Open()
    {
        // The order here matters. The files must exist before the catalogue loads them, and the
        // templates must be registered before the scene is built and ticked.
        Directory.CreateDirectory(Path.GetDirectoryName(LevelPath)!);
        Directory.CreateDirectory(Path.GetDirectoryName(KitPath)!);
        File.WriteAllText(KitPath, KitWith("#112233"));
        File.WriteAllText(LevelPath, Level("""[ { "piece": "Bench" } ]"""));
        File.WriteAllText(Path.Combine(_content.FullName, "levels.json"), """{ "levels": ["BusStop"] }""");
        GameFixtures.RegisterTestCharacter(Runtime);
        var catalogue = LevelCatalogue.Load(_content.FullName);
        // Stops a test at once if the starting files are faulty, so a later failure can be put
        // down to the edit.
        Assert.Empty(catalogue.Errors);
        catalogue.Register(Runtime.Templates);
        ScreenTemplates.Register(Runtime.Templates, ScreenTemplates.LoadChapters(_content.FullName));
        var scene = GameplayScene.Build(new LevelsData([LevelName.BusStop]));
        // Set before the first Tick, because the level is expected to be open after that single
        // frame.
        scene.GameManager.openLevelAtOnce = true;
        LevelFileWatcher.Watch(_content.FullName);
        Tick();
        return scene.GameManager;
    }

    [Fact]
    public void OpenAtOnce_LoadsTheLevelOnTheFirstFrameWithoutTheChapterScreen()
    {
        var manager = Open();

        Assert.NotNull(manager.currentLvl);
        // A loaded level alone would not prove the shortcut, since the chapter screen could still
        // be there as well.
        Assert.Null(Runtime.FindFirst<UI_ChapterSelection>());
    }

    [Fact]
    public void SavedLevelFile_IsReadAgain_AndTheLevelRebuiltAtTheStageBeingPlayed()
    {
        var manager = Open();
        // Waits for the spawn to finish but gives up after 120 ticks, so a level that never spawns
        // fails the test and does not hang it.
        for (var i = 0; i < 120 && manager.currentLvl is not { IsSpawned: true }; i++)
            Tick();
        // The characters are hit only once the stage's action delay has run out, with 0.1 s to
        // spare.
        TickSeconds(Game.Flow.Level.StageActionsDelay + 0.1f);
        foreach (var c in manager.currentLvl!.stages[0].characterStates)
            GameFixtures.Hit(c);
        TickSeconds(2f);
        // Hitting both characters of stage 0 has moved play to stage 1. Without this check, the
        // same comparison after the rebuild would say little.
        Assert.Equal(1, manager.currentLvl.currentStageNum);
        var old = manager.loadedLevel;

        File.WriteAllText(LevelPath, Level("""[ { "piece": "Bench" }, { "name": "Crate", "shape": "Box" } ]"""));
        string[] info;
        // The capture opens before the wait and the lines are copied out inside the block, so the
        // watcher's messages fall within it.
        using (var capture = Log.Capture(quiet: true))
        {
            // The wait is slightly longer than one polling interval, so a poll falls within it.
            TickSeconds(LevelFileWatcher.PollSeconds + 0.1f);
            info = capture.Lines.Select(l => l.Message).ToArray();
        }

        Assert.Contains("BusStop.json was saved; the level is read again and rebuilt.", info);
        // A different object shows a real rebuild, the Crate shows that the new text was used, and
        // the stage number shows that the tuner's place was kept.
        Assert.NotSame(old, manager.loadedLevel);
        Assert.NotNull(manager.loadedLevel!.Transform.FindDeep("Crate"));
        Assert.Equal(1, manager.currentLvl!.currentStageNum);
    }

    /// <summary>
    /// The level refers to the kit, so a fault in either file has to be caught in the same way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SavedFileWithAFault_IsReported_AndTheLevelOnScreenStays(bool inKit)
    {
        var manager = Open();
        TickSeconds(0.5f);
        var old = manager.loadedLevel;

        if (inKit)
            File.WriteAllText(KitPath, KitWith("green"));
        else
            File.WriteAllText(LevelPath, Level("""[ { "piece": "Sofa" } ]"""));
        string[] errors, warnings;
        using (var capture = Log.Capture(quiet: true))
        {
            TickSeconds(LevelFileWatcher.PollSeconds + 0.1f);
            errors = capture.Errors.ToArray();
            warnings = capture.Warnings.ToArray();
        }

        // The prefix shows which file is at fault: a bad colour is listed against kit/park.json,
        // an unknown piece against BusStop.json.
        Assert.Contains(errors, e => inKit
            ? e.StartsWith("kit/park.json: $.pieces[0].objects[0].color: 'green' is not a colour", StringComparison.Ordinal)
            : e.StartsWith("BusStop.json: $.objects[0].piece: no piece named 'Sofa'", StringComparison.Ordinal));
        // The warning names the level in both cases, even when only the kit was saved, because the
        // level is what would have been rebuilt.
        Assert.Contains(warnings, w => w.StartsWith("BusStop.json was saved with ", StringComparison.Ordinal) && w.EndsWith("the level on screen stays as it was.", StringComparison.Ordinal));
        Assert.Same(old, manager.loadedLevel);
        // Being the same object is not enough, as a destroyed level could still be referenced. It
        // must also be alive.
        Assert.False(old!.IsDestroyed);

        // Mended, the next save rebuilds it.
        File.WriteAllText(KitPath, KitWith("#445566"));
        // Both files are written because either may hold the fault. The new name Mended can only
        // be found if the level was built again after the refusal.
        File.WriteAllText(LevelPath, Level("""[ { "piece": "Bench", "name": "Mended" } ]"""));
        TickSeconds(LevelFileWatcher.PollSeconds + 0.1f);
        Assert.NotNull(manager.loadedLevel!.Transform.FindDeep("Mended"));
    }
}

using Knockabout.Engine;

namespace Knockabout.Game;

/// <summary>
/// The content check behind <c>--check-levels</c>: every level file and the level sequence are read
/// and validated, the sequence is checked against the level templates, every template is built
/// once, and the chapter list is read and validated. Faults go to the log; the result is the process exit code (0 when nothing is wrong).
/// </summary>
public static class LevelCheck
{
    private const int MaxSpawnFrames = 3600;

    public static int Run(string contentFolder)
    {
        using var runtime = new Runtime();
        GameContent.RegisterTemplates(runtime);
        var catalogue = LevelCatalogue.Load(contentFolder);
        catalogue.LogErrors();
        catalogue.Register(runtime.Templates);
        var ok = catalogue.Errors.Count == 0;
        ok &= CheckStages(catalogue);
        ok &= BuildEach(runtime, catalogue);

        var validator = new SceneObject(nameof(SequenceValidator)).AddComponent<SequenceValidator>();
        validator.levelsData = catalogue.Sequence;
        ok &= validator.CheckLevels();

        // The chapter screen's list is content too.
        var chapters = ScreenTemplates.ReadChapters(contentFolder);
        foreach (var e in chapters.Errors)
            Log.Error(e.ToString());
        ok &= chapters.Errors.Count == 0;

        Log.Info(ok
            ? $"Levels check passed: {catalogue.Levels.Count} level file(s), {catalogue.Sequence?.levels.Length ?? 0} sequence entries."
            : "Levels check failed.");
        return ok ? 0 : 1;
    }

    /// <summary>Every stage of a shipped level has a character: only a death moves the level past a stage, so an empty one would hold it for ever.</summary>
    private static bool CheckStages(LevelCatalogue catalogue)
    {
        var ok = true;
        foreach (var level in catalogue.Levels)
        {
            for (var s = 0; s < level.Stages.Length; s++)
            {
                if (level.Stages[s].Characters.Length > 0)
                    continue;
                Log.Error(new DataError($"{level.Name}.json", $"$.stages[{s}].characters", "a stage has at least one character; nothing would move the level past an empty one").ToString());
                ok = false;
            }
        }
        return ok;
    }

    /// <summary>Builds every level once; anything the build logs as an error (a missing character or prop template, mesh or layer) fails the check.</summary>
    private static bool BuildEach(Runtime runtime, LevelCatalogue catalogue)
    {
        var ok = true;
        foreach (var level in catalogue.Levels)
        {
            string[] errors;
            using (var capture = Log.Capture())
            {
                var built = runtime.Templates.Spawn(level.Name);
                var behaviour = built.GetComponent<Level>();
                // A spawned level takes frames to place its characters; its faults show on the way.
                for (var frame = 0; frame < MaxSpawnFrames && behaviour is { IsSpawned: false }; frame++)
                    runtime.Tick(1 / 60f);
                built.Destroy();
                runtime.Tick(1 / 60f);
                errors = capture.Errors.ToArray();
            }
            foreach (var error in errors)
            {
                Log.Error($"{level.Name}.json: {error}");
                ok = false;
            }
        }
        return ok;
    }
}

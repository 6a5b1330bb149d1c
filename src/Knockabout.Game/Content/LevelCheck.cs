using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;
using Knockabout.Game.Flow;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Content;

/// <summary>
/// The content check behind <c>--check-levels</c>: every level file and the level sequence are read
/// and validated as the game reads them (the same reader, the same template and mesh checks), the
/// sequence is checked against the level templates, every template is built once, and the chapter
/// list and the poses are read and validated. Each fault goes to the log as one <c>FILE: PLACE: reason</c> line;
/// the result is the process exit code (0 when nothing is wrong).
/// </summary>
public static class LevelCheck
{
    private const int MaxSpawnFrames = 3600;

    public static int Run(string contentFolder)
    {
        using var runtime = new Runtime();
        // The poses are read first: the levels' characters are built with them.
        var poses = PoseFile.ReadFolder(contentFolder);
        foreach (var e in poses.Errors)
            Log.Error(e.ToString());
        PoseSet.Current = poses.Value!;
        GameContent.RegisterTemplates(runtime);
        var catalogue = LevelCatalogue.Load(contentFolder, runtime);
        catalogue.LogErrors();
        catalogue.Register(runtime.Templates);
        var ok = catalogue.Errors.Count == 0 && poses.Errors.Count == 0;
        ok &= BuildEach(runtime, catalogue);

        // Without a sequence the catalogue has said why; the game then plays every level there is.
        if (catalogue.Sequence is { } sequence)
        {
            var validator = new SceneObject(nameof(SequenceValidator)).AddComponent<SequenceValidator>();
            validator.levelsData = sequence;
            validator.fileName = LevelsData.FileName;
            ok &= validator.CheckLevels();
        }

        // The chapter screen's list is content too.
        var chapters = ScreenTemplates.ReadChapters(contentFolder);
        foreach (var e in chapters.Errors)
            Log.Error(e.ToString());
        ok &= chapters.Errors.Count == 0;

        // So are the service identifiers, each checked against its form.
        var keys = GameKeysFile.ReadFolder(contentFolder);
        foreach (var e in keys.Errors)
            Log.Error(e.ToString());
        ok &= keys.Errors.Count == 0;

        var reminders = NotificationsFile.ReadFolder(contentFolder);
        foreach (var e in reminders.Errors)
            Log.Error(e.ToString());
        ok &= reminders.Errors.Count == 0;

        Log.Info(ok
            ? $"Levels check passed: {catalogue.Levels.Count} level file(s), {catalogue.Sequence?.levels.Length ?? 0} sequence entries."
            : "Levels check failed.");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Builds every level once and plays its first frames until a spawned level has placed its
    /// characters; whatever the build logs as an error fails the check, reported as a fault of the
    /// level's file (the level as a whole: the builder does not know the place in the file), and
    /// its warnings are reported the same way.
    /// </summary>
    private static bool BuildEach(Runtime runtime, LevelCatalogue catalogue)
    {
        var ok = true;
        foreach (var level in catalogue.Levels)
        {
            var errors = new List<string>();
            string[] warnings;
            using (var capture = Log.Capture(quiet: true))
            {
                try
                {
                    var built = runtime.Templates.Spawn(level.Name);
                    var behaviour = built.GetComponent<Level>();
                    // A spawned level takes frames to place its characters; its faults show on the way.
                    for (var frame = 0; frame < MaxSpawnFrames && behaviour is { IsSpawned: false }; frame++)
                        runtime.Tick(1 / 60f);
                    built.Destroy();
                    runtime.Tick(1 / 60f);
                }
                catch (Exception e)
                {
                    errors.Add($"the level cannot be built: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
                }
                errors.InsertRange(0, capture.Errors);
                warnings = capture.Warnings.Distinct().ToArray();
            }
            foreach (var warning in warnings)
                Log.Warning(new DataError($"{level.Name}.json", "$", warning).ToString());
            foreach (var error in errors.Distinct())
            {
                Log.Error(new DataError($"{level.Name}.json", "$", error).ToString());
                ok = false;
            }
        }
        return ok;
    }
}

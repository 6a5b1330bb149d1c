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
        var unbuildable = CheckTemplates(runtime.Templates, catalogue);
        ok &= unbuildable.Count == 0;
        ok &= BuildEach(runtime, catalogue, unbuildable);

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

    /// <summary>
    /// Every character and carried prop names a registered template; each one that does not is
    /// reported at its place in the file. The names of the levels with such a fault come back: the
    /// build would only fail on them again, without the place.
    /// </summary>
    private static HashSet<string> CheckTemplates(Resources templates, LevelCatalogue catalogue)
    {
        var faulty = new HashSet<string>();
        foreach (var level in catalogue.Levels)
        {
            for (var s = 0; s < level.Stages.Length; s++)
            {
                var characters = level.Stages[s].Characters;
                for (var c = 0; c < characters.Length; c++)
                {
                    var place = $"$.stages[{s}].characters[{c}]";
                    if (!templates.Has(characters[c].Template))
                        Report(level.Name, $"{place}.template", $"no character template named '{characters[c].Template}'");
                    var props = characters[c].Props;
                    for (var p = 0; p < props.Length; p++)
                    {
                        if (props[p].Template is { } prop && !templates.Has(prop))
                            Report(level.Name, $"{place}.props[{p}].template", $"no prop template named '{prop}'");
                    }
                }
            }
        }
        return faulty;

        void Report(string level, string place, string reason)
        {
            Log.Error(new DataError($"{level}.json", place, reason).ToString());
            faulty.Add(level);
        }
    }

    /// <summary>Builds every level once (but those in <paramref name="skip"/>); anything the build logs as an error (a missing prop template, mesh or layer) fails the check.</summary>
    private static bool BuildEach(Runtime runtime, LevelCatalogue catalogue, HashSet<string> skip)
    {
        var ok = true;
        foreach (var level in catalogue.Levels)
        {
            if (skip.Contains(level.Name))
                continue;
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

using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Flow;

namespace Knockabout.Game.Content;

#pragma warning disable RS0030 // The content reader: it lists the content folder.

/// <summary>
/// Every level file and the level sequence of a content folder (<c>data/</c>): read, checked, and
/// registered as templates. A broken file is reported and left out; the others still play.
/// </summary>
public sealed class LevelCatalogue
{
    public const string LevelsFolderName = "levels";

    private LevelCatalogue(Kit kit, IReadOnlyList<LevelFile> levels, LevelsData? sequence, IReadOnlyList<DataError> errors)
    {
        Kit = kit;
        Levels = levels;
        Sequence = sequence;
        Errors = errors;
    }

    /// <summary>The set pieces the level files place by name.</summary>
    public Kit Kit { get; }

    /// <summary>The level files that read without a fault, by file name order.</summary>
    public IReadOnlyList<LevelFile> Levels { get; }

    /// <summary>The level sequence, or none when its file is missing or broken.</summary>
    public LevelsData? Sequence { get; }

    public IReadOnlyList<DataError> Errors { get; }

    /// <summary>The folder the game's authored content ships in, next to the program.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// Reads <c>kit/*.json</c>, <c>levels/*.json</c> and <c>levels.json</c> of <paramref name="contentFolder"/>. With
    /// <paramref name="runtime"/>, a level must also name only templates registered on it and
    /// meshes of its library; the game and <c>--check-levels</c> both load this way.
    /// </summary>
    public static LevelCatalogue Load(string contentFolder, Runtime? runtime = null)
    {
        var errors = new List<DataError>();
        var levels = new List<LevelFile>();
        var names = runtime is null ? null : ContentNames.Of(runtime);
        var kit = Kit.Load(contentFolder, names);
        errors.AddRange(kit.Errors);
        var folder = Path.Combine(contentFolder, LevelsFolderName);
        if (Directory.Exists(folder))
        {
            foreach (var path in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
            {
                var result = LevelFileReader.ReadFile(path, names, kit);
                errors.AddRange(result.Errors);
                if (result.IsValid)
                    levels.Add(result.Value!);
            }
        }
        else
            errors.Add(new DataError(LevelsFolderName, "folder", $"no level folder at {folder}"));

        LevelsData? sequence = null;
        var sequencePath = Path.Combine(contentFolder, LevelsData.FileName);
        if (File.Exists(sequencePath))
        {
            var result = LevelsDataReader.ReadFile(sequencePath);
            errors.AddRange(result.Errors);
            sequence = result.Value;
        }
        else
            errors.Add(new DataError(LevelsData.FileName, "file", $"no level sequence at {sequencePath}"));
        return new LevelCatalogue(kit, levels, sequence, errors);
    }

    /// <summary>Registers every sound level as a template of <paramref name="templates"/>.</summary>
    public void Register(Resources templates)
    {
        foreach (var level in Levels)
            LevelBuilder.Register(templates, level);
    }

    /// <summary>Writes every fault to the log as an error.</summary>
    public void LogErrors()
    {
        foreach (var e in Errors)
            Log.Error(e.ToString());
    }
}

using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Content;

namespace Knockabout.Game.Flow;

/// <summary>
/// A developer check of the level sequence: duplicates (warnings), level templates the sequence
/// never plays (warnings), and — faults that would stop the game — an empty sequence or an entry
/// without a template (errors).
/// </summary>
public sealed class SequenceValidator : Behaviour
{
    public LevelsData? levelsData;

    /// <summary>
    /// The file the sequence was read from (<c>levels.json</c>), or none. With it, every warning and
    /// error is written as a fault of that file, <c>FILE: PLACE: reason</c>, PLACE the entry's JSON path.
    /// </summary>
    public string? fileName;

    /// <summary>Writes the check to the log; false when it found an error.</summary>
    public bool CheckLevels()
    {
        if (levelsData is null)
        {
            Report(LogLevel.Error, "$", "LevelsData is not assigned.");
            return false;
        }
        var ok = true;
        var levels = levelsData.levels;
        if (levels.Length == 0)
        {
            Report(LogLevel.Error, "$.levels", $"The level sequence is empty: {LevelsData.FileName} needs at least one level.");
            ok = false;
        }
        Log.Info("---- Duplicate Check ----");
        var firstSeen = new Dictionary<LevelName, int>();
        for (var i = 0; i < levels.Length; i++)
        {
            if (firstSeen.TryGetValue(levels[i], out var first))
                Report(LogLevel.Warning, Entry(i), string.Format(System.Globalization.CultureInfo.InvariantCulture, "Duplicate: {0} found at index {1} (also at {2})", levels[i], i, first));
            else
                firstSeen[levels[i]] = i;
        }
        Log.Info("---- Missing Resource Check ----");
        var templates = Runtime.Templates;
        foreach (var name in Enum.GetValues<LevelName>())
        {
            if (templates.Has(name.ToString()) && !firstSeen.ContainsKey(name))
                Report(LogLevel.Warning, "$.levels", "Level Missing: '" + name + "' ");
        }
        for (var i = 0; i < levels.Length; i++)
        {
            if (!templates.Has(levels[i].ToString()))
            {
                Report(LogLevel.Error, Entry(i), fileName is null
                    ? $"No level template for '{levels[i]}' at index {i}."
                    : $"no level template for '{levels[i]}' at index {i}: its level file is missing or has a fault");
                ok = false;
            }
        }
        Log.Info("Level sequence check complete.");
        return ok;
    }

    private static string Entry(int i) => $"$.levels[{i}]";

    private void Report(LogLevel level, string place, string message)
        => Log.Write(level, fileName is null ? message : new DataError(fileName, place, message.TrimEnd()).ToString());
}

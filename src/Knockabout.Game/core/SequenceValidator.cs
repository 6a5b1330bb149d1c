using Knockabout.Engine;

namespace Knockabout.Game;

/// <summary>
/// A developer check of the level sequence: duplicates (warnings), level templates the sequence
/// never plays (warnings), and — faults that would stop the game — an empty sequence or an entry
/// without a template (errors).
/// </summary>
public sealed class SequenceValidator : Behaviour
{
    public LevelsData? levelsData;

    /// <summary>Writes the check to the log; false when it found an error.</summary>
    public bool CheckLevels()
    {
        if (levelsData is null)
        {
            Log.Error("LevelsData is not assigned.");
            return false;
        }
        var ok = true;
        var levels = levelsData.levels;
        if (levels.Length == 0)
        {
            Log.Error($"The level sequence is empty: {LevelsData.FileName} needs at least one level.");
            ok = false;
        }
        Log.Info("---- Duplicate Check ----");
        var firstSeen = new Dictionary<LevelName, int>();
        for (var i = 0; i < levels.Length; i++)
        {
            if (firstSeen.TryGetValue(levels[i], out var first))
                Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Duplicate: {0} found at index {1} (also at {2})", levels[i], i, first));
            else
                firstSeen[levels[i]] = i;
        }
        Log.Info("---- Missing Resource Check ----");
        var templates = Runtime.Templates;
        foreach (var name in Enum.GetValues<LevelName>())
        {
            if (templates.Has(name.ToString()) && !firstSeen.ContainsKey(name))
                Log.Warning("Level Missing: '" + name + "' ");
        }
        for (var i = 0; i < levels.Length; i++)
        {
            if (!templates.Has(levels[i].ToString()))
            {
                Log.Error($"No level template for '{levels[i]}' at index {i}.");
                ok = false;
            }
        }
        Log.Info("Level sequence check complete.");
        return ok;
    }
}

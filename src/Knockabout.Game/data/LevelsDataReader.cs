/*
 * Turns the level sequence JSON into a LevelsData or, on any fault, a null value with the errors;
 * ReadFile loads the text and passes it to Read, which parses it and checks each entry against
 * LevelName.
 */
using System.Collections.Immutable;

namespace Knockabout.Game;

/// <summary>Reads the level sequence file: <c>{ "levels": ["BusStop", "KingThrone", …] }</c>.</summary>
public static class LevelsDataReader
{
    public static DataReadResult<LevelsData> ReadFile(string path)
    {
        var fileName = Path.GetFileName(path);
        try
        {
            return Read(fileName, File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access failures become an error result here; other exceptions reach the
            // caller.
            return new DataReadResult<LevelsData>(null, [new DataError(fileName, "file", $"cannot be read: {e.Message}")]);
        }
    }

    public static DataReadResult<LevelsData> Read(string fileName, string json)
    {
        var errors = new List<DataError>();
        var f = new JsonFields(fileName, errors);
        using var doc = f.Parse(json);
        if (doc is null || !f.Object(doc.RootElement, "$", "levels"))
            return new DataReadResult<LevelsData>(null, errors);
        var levels = ImmutableArray.CreateBuilder<LevelName>();
        foreach (var (item, path) in f.Array(doc.RootElement, "$", "levels", required: true))
        {
            // TryParse trims spaces, so " BusStop " would parse; comparing the parsed name with
            // the raw text rejects it.
            if (item.ValueKind == System.Text.Json.JsonValueKind.String
                && Enum.TryParse<LevelName>(item.GetString(), ignoreCase: false, out var name)
                && name.ToString() == item.GetString())
                levels.Add(name);
            else
                f.Error(path, $"{JsonFields.Describe(item)} is not a level name");
        }
        // A bad entry doesn't stop the loop, so one run reports them all, but a single error
        // withholds the whole sequence.
        return new DataReadResult<LevelsData>(errors.Count == 0 ? new LevelsData(levels.ToImmutable()) : null, errors);
    }
}

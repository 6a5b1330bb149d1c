/*
 * Turns the level sequence file into a LevelsData, or into a list of errors with no data. ReadFile
 * fetches the bytes, and both public Read overloads pass their own parse step to the private Read,
 * which holds the checks they share.
 */
using System.Collections.Immutable;
using Knockabout.Game.Flow;

namespace Knockabout.Game.Content;

/// <summary>Reads the level sequence file: <c>{ "levels": ["BusStop", "KingThrone", …] }</c>.</summary>
public static class LevelsDataReader
{
    public static DataReadResult<LevelsData> ReadFile(string path)
    {
        var fileName = Path.GetFileName(path);
        try
        {
            return Read(fileName, JsonFields.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed read comes back as a result with one error, in the same form as a content
            // fault; exceptions of other kinds pass through to the caller.
            return new DataReadResult<LevelsData>(null, [new DataError(fileName, "file", $"cannot be read: {e.Message}")]);
        }
    }

    public static DataReadResult<LevelsData> Read(string fileName, string json) => Read(fileName, f => f.Parse(json));

    /// <summary>Reads the bytes of the file, which must be UTF-8 text.</summary>
    public static DataReadResult<LevelsData> Read(string fileName, byte[] utf8) => Read(fileName, f => f.Parse(utf8));

    private static DataReadResult<LevelsData> Read(string fileName, Func<JsonFields, System.Text.Json.JsonDocument?> parse)
    {
        var errors = new List<DataError>();
        var f = new JsonFields(fileName, errors);
        using var doc = parse(f);
        if (doc is null || !f.Object(doc.RootElement, "$", "levels"))
            return new DataReadResult<LevelsData>(null, errors);
        var levels = ImmutableArray.CreateBuilder<LevelName>();
        foreach (var (item, path) in f.Array(doc.RootElement, "$", "levels", required: true))
        {
            // TryParse ignores spaces around a name, so " BusStop " would parse; comparing the
            // parsed name with the raw text refuses it.
            if (item.ValueKind == System.Text.Json.JsonValueKind.String
                && Enum.TryParse<LevelName>(item.GetString(), ignoreCase: false, out var name)
                && name.ToString() == item.GetString())
                levels.Add(name);
            else
                f.Error(path, $"{JsonFields.Describe(item)} is not a level name");
        }
        // One error withholds the whole sequence: nine good names and one bad give null, not nine
        // levels. File order and repeated names are kept.
        return new DataReadResult<LevelsData>(errors.Count == 0 ? new LevelsData(levels.ToImmutable()) : null, errors);
    }
}

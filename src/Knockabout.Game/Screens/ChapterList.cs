using System.Collections.Immutable;
using Knockabout.Game.Content;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Screens;

/// <summary>
/// The chapters, in the order the chapter screen lists them, from <c>data/chapters.json</c>:
/// <c>{ "chapters": [ { "weapon": "Whip", "title": "Whip", "levelToUnlock": 8 }, … ] }</c>.
/// A chapter without <c>levelToUnlock</c> unlocks only through a rewarded ad.
/// </summary>
public sealed class ChapterList
{
    public const string FileName = "chapters.json";

    public ChapterList(ImmutableArray<Chapter> chapters) => Chapters = chapters;

    public ImmutableArray<Chapter> Chapters { get; }

    /// <summary>Every weapon of the rig in its enumeration order, none with a level rule; what the screen shows when the file is unusable.</summary>
    public static ChapterList EveryWeapon { get; } = new(
        [.. Enum.GetValues<WeaponType>().Where(w => w != WeaponType.None).Select(w => new Chapter(w, w.ToString(), null))]);

    public static DataReadResult<ChapterList> ReadFile(string path)
    {
        var fileName = Path.GetFileName(path);
        try
        {
            return Read(fileName, JsonFields.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataReadResult<ChapterList>(null, [new DataError(fileName, "file", $"cannot be read: {e.Message}")]);
        }
    }

    public static DataReadResult<ChapterList> Read(string fileName, string json) => Read(fileName, f => f.Parse(json));

    /// <summary>Reads the bytes of the file, which must be UTF-8 text.</summary>
    public static DataReadResult<ChapterList> Read(string fileName, byte[] utf8) => Read(fileName, f => f.Parse(utf8));

    private static DataReadResult<ChapterList> Read(string fileName, Func<JsonFields, System.Text.Json.JsonDocument?> parse)
    {
        var errors = new List<DataError>();
        var f = new JsonFields(fileName, errors);
        using var doc = parse(f);
        if (doc is null || !f.Object(doc.RootElement, "$", "chapters"))
            return new DataReadResult<ChapterList>(null, errors);
        var chapters = ImmutableArray.CreateBuilder<Chapter>();
        var seen = new HashSet<WeaponType>();
        foreach (var (item, path) in f.Array(doc.RootElement, "$", "chapters", required: true))
        {
            if (!f.Object(item, path, "weapon", "title", "levelToUnlock"))
                continue;
            var weapon = f.Enum<WeaponType>(item, path, "weapon", required: true);
            var title = f.String(item, path, "title", required: false);
            var level = f.Int(item, path, "levelToUnlock", min: 0);
            if (weapon is not { } w)
                continue;
            if (w != WeaponType.None && !seen.Add(w))
            {
                f.Error(JsonFields.Child(path, "weapon"), $"'{w}' already has a chapter");
                continue;
            }
            chapters.Add(new Chapter(w, string.IsNullOrWhiteSpace(title) ? w.ToString() : title, w == WeaponType.None ? null : level));
        }
        if (errors.Count == 0 && chapters.Count == 0)
            f.Error("$.chapters", "lists no chapter");
        return new DataReadResult<ChapterList>(errors.Count == 0 ? new ChapterList(chapters.ToImmutable()) : null, errors);
    }
}

using System.Collections.Immutable;
using Knockabout.Engine.Diagnostics;
using Knockabout.Game.Content;
using Knockabout.Game.Screens;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class ChapterListTests : GameTestBase
{
    [Theory]
    [InlineData("""{ "chapters": [ { "weapon": "Whip", "levelToUnlock": 3 }, { "weapon": "None" } ] }""", null)]
    [InlineData("""{ "chapters": [ { "weapon": "Sword" } ] }""", "$.chapters[0].weapon: 'Sword' is not a WeaponType")]
    [InlineData("""{ "chapters": [ { "weapon": "Whip" }, { "weapon": "Whip" } ] }""", "$.chapters[1].weapon: 'Whip' already has a chapter")]
    [InlineData("""{ "chapters": [ { "weapon": "Whip", "levelToUnlock": -1 } ] }""", "$.chapters[0].levelToUnlock: must be at least 0, found -1")]
    [InlineData("""{ "chapters": [] }""", "$.chapters: lists no chapter")]
    [InlineData("""{ "chapters": [ """, "line 1")]
    public void ChapterList_Read_ReportsFileAndPlace(string json, string? error)
    {
        var result = ChapterList.Read("chapters.json", json);

        if (error is null)
        {
            Assert.Empty(result.Errors);
            Assert.Equal(
                [new Chapter(WeaponType.Whip, "Whip", 3), new Chapter(WeaponType.None, "None", null)],
                result.Value!.Chapters.ToArray());
        }
        else
        {
            Assert.Null(result.Value);
            Assert.Contains(result.Errors, e => e.ToString().StartsWith("chapters.json: " + error, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ShippedChapters_ListEveryWeaponOnce_CandyRopeFromTheStart()
    {
        var folder = LevelCatalogue.DefaultContentFolder;
        using var log = Log.Capture();

        var list = ScreenTemplates.LoadChapters(folder);

        Assert.Empty(log.Errors);
        var weapons = list.Chapters.Select(c => c.Weapon).Where(w => w != WeaponType.None).ToImmutableHashSet();
        Assert.Equal(Enum.GetValues<WeaponType>().Where(w => w != WeaponType.None).ToImmutableHashSet(), weapons);
        Assert.Equal(0, list.Chapters.Single(c => c.Weapon == WeaponType.CandyRope).LevelToUnlock);
    }

    [Fact]
    public void MissingChapterFile_LoggedAndEveryWeaponListed()
    {
        using var log = Log.Capture();

        var list = ScreenTemplates.LoadChapters(Path.Combine(Path.GetTempPath(), "no-such-content-" + Guid.NewGuid()));

        Assert.Contains(log.Errors, e => e.StartsWith("chapters.json: file: no chapter list", StringComparison.Ordinal));
        Assert.Same(ChapterList.EveryWeapon, list);
    }
}

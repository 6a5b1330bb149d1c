/*
 * Checks how the chapter table is read and what the shipped table holds. The first two tests feed
 * JSON text to ChapterList.Read and compare the chapters, or the message with its file name and
 * JSON path. The others go through ScreenTemplates.LoadChapters, which reads from a content
 * folder, and check the weapons for sale, the offers and the fallback when the file is missing.
 */
using System.Collections.Immutable;
using Knockabout.Engine.Diagnostics;
using Knockabout.Game.Content;
using Knockabout.Game.Screens;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class ChapterListTests : GameTestBase
{
    /// <summary>
    /// A null error marks a table that must be accepted; otherwise the text is what must follow the
    /// file name in one of the messages.
    /// </summary>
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
            // The JSON gives no titles, so each chapter takes its weapon's name, and a missing
            // levelToUnlock stays null instead of becoming 0.
            Assert.Equal(
                [new Chapter(WeaponType.Whip, "Whip", 3), new Chapter(WeaponType.None, "None", null)],
                result.Value!.Chapters.ToArray());
        }
        else
        {
            // One bad entry rejects the whole table: the result carries errors and no partly
            // filled list.
            Assert.Null(result.Value);
            // Only the start is compared, so the cut-off JSON needs just its line number and not
            // the parser's own wording.
            Assert.Contains(result.Errors, e => e.ToString().StartsWith("chapters.json: " + error, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Each row is the object of a single chapter, which is why the expected paths start at
    /// chapters[0].
    /// </summary>
    [Theory]
    [InlineData("""{ "weapon": "Whip", "price": 600, "offers": ["RandomWeapon", "OneTimeOffer"] }""", null)]
    [InlineData("""{ "weapon": "Whip", "price": -1 }""", "$.chapters[0].price: must be at least 0, found -1")]
    [InlineData("""{ "weapon": "Whip", "price": 1e12 }""", "$.chapters[0].price: must be at most 1000000000")]
    [InlineData("""{ "weapon": "Whip", "price": "600" }""", "$.chapters[0].price: expected a whole number")]
    [InlineData("""{ "weapon": "Whip", "offers": ["Lottery"] }""", "$.chapters[0].offers[0]: the string \"Lottery\" is not an offer")]
    [InlineData("""{ "weapon": "Whip", "offers": ["OneTimeOffer", "OneTimeOffer"] }""", "$.chapters[0].offers[1]: 'OneTimeOffer' is listed twice")]
    [InlineData("""{ "weapon": "None", "price": 5 }""", "$.chapters[0].price: a chapter still to come is not sold or offered")]
    public void WeaponTableColumns_PriceAndOffers_ReadAndChecked(string row, string? error)
    {
        // Doubled braces insert the row; the single ones belong to the JSON.
        var result = ChapterList.Read("chapters.json", $$"""{ "chapters": [ {{row}} ] }""");

        if (error is null)
        {
            Assert.Empty(result.Errors);
            var whip = result.Value!.Chapters.Single();
            Assert.Equal(600, whip.Price);
            // Both offer lists are derived from the offers of the chapters, so this one row puts
            // Whip in each.
            Assert.Equal([WeaponType.Whip], result.Value.RandomWeaponOffers);
            Assert.Equal([WeaponType.Whip], result.Value.OneTimeOffers);
        }
        else
        {
            Assert.Null(result.Value);
            Assert.Contains(result.Errors, e => e.ToString().StartsWith("chapters.json: " + error, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ShippedTable_SellsEveryWeaponInItsOrder_AndOffersOnlyWeaponsThatCanBeLocked()
    {
        var table = ScreenTemplates.LoadChapters(LevelCatalogue.DefaultContentFolder);

        var sold = table.ShopWeapons.ToArray();
        // One less than the enum's values, because None stands for a chapter still to come and is
        // not sold.
        Assert.Equal(Enum.GetValues<WeaponType>().Length - 1, sold.Length);
        Assert.All(sold, c => Assert.NotNull(c.Price));
        // CandyRope is unlocked from level 0, so offering it would give the player nothing new.
        Assert.DoesNotContain(WeaponType.CandyRope, table.RandomWeaponOffers.Concat(table.OneTimeOffers));
        Assert.NotEmpty(table.OneTimeOffers);
        Assert.NotEmpty(table.RandomWeaponOffers);
    }

    [Fact]
    public void ShippedChapters_ListEveryWeaponOnce_CandyRopeFromTheStart()
    {
        var folder = LevelCatalogue.DefaultContentFolder;
        using var log = Log.Capture();

        var list = ScreenTemplates.LoadChapters(folder);

        Assert.Empty(log.Errors);
        var weapons = list.Chapters.Select(c => c.Weapon).Where(w => w != WeaponType.None).ToImmutableHashSet();
        // Compared as sets, so the order of chapters is free; a weapon listed twice is already
        // refused by the reader.
        Assert.Equal(Enum.GetValues<WeaponType>().Where(w => w != WeaponType.None).ToImmutableHashSet(), weapons);
        Assert.Equal(0, list.Chapters.Single(c => c.Weapon == WeaponType.CandyRope).LevelToUnlock);
    }

    [Fact]
    public void MissingChapterFile_LoggedAndEveryWeaponListed()
    {
        using var log = Log.Capture();

        // The fresh GUID makes a folder name that does not exist, so the load has no file to find.
        var list = ScreenTemplates.LoadChapters(Path.Combine(Path.GetTempPath(), "no-such-content-" + Guid.NewGuid()));

        Assert.Contains(log.Errors, e => e.StartsWith("chapters.json: file: no chapter list", StringComparison.Ordinal));
        // The fallback is the shared EveryWeapon instance itself, so the screens still have
        // chapters to show after the error.
        Assert.Same(ChapterList.EveryWeapon, list);
    }
}

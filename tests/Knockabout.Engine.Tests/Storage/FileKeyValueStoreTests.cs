using Knockabout.Engine;

namespace Knockabout.Engine.Tests.Storage;

public sealed class FileKeyValueStoreTests : IDisposable
{
    private static readonly DateTime s_now = new(2026, 12, 23, 5, 56, 54, DateTimeKind.Utc);

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("kvstore-");

    public void Dispose() => _dir.Delete(recursive: true);

    private string PrefsPath => Path.Combine(_dir.FullName, FileKeyValueStore.FileName);

    private FileKeyValueStore Open(string? folder = null) => new(folder ?? _dir.FullName, () => s_now);

    private string[] FolderEntries() => _dir.GetFileSystemInfos().Select(f => f.Name).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Set_EachValue_WritesThroughAndTheNextRunReadsIt()
    {
        var first = Open();
        first.SetInt("levelsPlayed", 7);
        first.SetFloat("volume", 0.1f);
        first.SetString("weaponEquipped", "Whip \"quoted\" é");
        first.SetFloat("odd", float.NaN);
        first.SetFloat("max", float.MaxValue);
        first.SetInt("min", int.MinValue);
        first.SetInt("gone", 1);
        first.DeleteKey("gone");

        // No save step and no dispose: the file is complete after each set.
        var next = Open();
        Assert.Equal(7, next.GetInt("levelsPlayed"));
        Assert.Equal(0.1f, next.GetFloat("volume"));
        Assert.Equal("Whip \"quoted\" é", next.GetString("weaponEquipped"));
        Assert.True(float.IsNaN(next.GetFloat("odd")));
        Assert.Equal(float.MaxValue, next.GetFloat("max"));
        Assert.Equal(int.MinValue, next.GetInt("min"));
        Assert.False(next.HasKey("gone"));
        Assert.Equal([FileKeyValueStore.FileName], FolderEntries());
    }

    [Fact]
    public void Get_KeyOfAnotherType_ReadsDefaultInThisRunAndTheNext()
    {
        var first = Open();
        first.SetInt("i", 1);
        first.SetFloat("f", 1f);
        first.SetString("s", "1");

        foreach (var store in new[] { first, Open() })
        {
            Assert.Equal(1, store.GetInt("i"));
            Assert.Equal(-1f, store.GetFloat("i", -1f));
            Assert.Equal("none", store.GetString("i", "none"));
            Assert.Equal(1f, store.GetFloat("f"));
            Assert.Equal(-1, store.GetInt("f", -1));
            Assert.Equal("1", store.GetString("s"));
            Assert.Equal(-1, store.GetInt("s", -1));
        }
    }

    [Fact]
    public void Open_MissingFolder_StartsEmptyAndCreatesItOnFirstSet()
    {
        var folder = Path.Combine(_dir.FullName, "a", "knockabout");
        using var log = Log.Capture();
        var store = Open(folder);
        Assert.False(store.HasKey("cash"));
        store.SetInt("cash", 10);
        Assert.Equal(10, Open(folder).GetInt("cash"));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Set_WriteFails_WarnsOnceKeepsValueInMemoryAndLeavesOldFileIntact()
    {
        var store = Open();
        store.SetInt("cash", 10);
        var before = File.ReadAllBytes(PrefsPath);
        // A folder where the temporary file goes makes every write fail, also for root.
        Directory.CreateDirectory(PrefsPath + ".tmp");

        using var log = Log.Capture();
        store.SetInt("cash", 20);
        store.SetInt("levelsPlayed", 3);

        Assert.Equal(20, store.GetInt("cash"));
        Assert.Equal(3, store.GetInt("levelsPlayed"));
        Assert.True(store.IsWriteFailing);
        Assert.Single(log.Warnings);
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Equal(10, Open().GetInt("cash"));
    }

    [Fact]
    public void Set_AfterWritesFailed_SavesEverythingHeldInMemory()
    {
        var store = Open();
        Directory.CreateDirectory(PrefsPath + ".tmp");
        store.SetInt("cash", 20);
        Directory.Delete(PrefsPath + ".tmp");

        store.SetInt("levelsPlayed", 3);

        Assert.False(store.IsWriteFailing);
        var next = Open();
        Assert.Equal(20, next.GetInt("cash"));
        Assert.Equal(3, next.GetInt("levelsPlayed"));
        Assert.Equal([FileKeyValueStore.FileName], FolderEntries());
    }

    [Fact]
    public void Open_FolderIsAFile_NeverThrowsAndKeepsValuesInMemory()
    {
        var notAFolder = Path.Combine(_dir.FullName, "file");
        File.WriteAllText(notAFolder, "x");
        using var log = Log.Capture();

        var store = Open(notAFolder);
        store.SetString("weaponEquipped", "Punch");
        store.DeleteAll();
        store.SetInt("cash", 1);

        Assert.Equal(1, store.GetInt("cash"));
        Assert.NotEmpty(log.Warnings);
    }

    [Fact]
    public void Set_BrokenSurrogateText_IsIgnoredWithAWarningAndLaterSetsStillSave()
    {
        var store = Open();
        using var log = Log.Capture();

        store.SetString("name", "bad \uD800 half");
        store.SetInt("\uDC00", 1);
        store.SetInt("cash", 5);

        Assert.False(store.HasKey("name"));
        Assert.Equal(2, log.Warnings.Count());
        Assert.False(store.IsWriteFailing);
        Assert.Equal(5, Open().GetInt("cash"));
    }

    public static TheoryData<string> BadFiles => new()
    {
        "",
        "{\"version\":1,\"values\":{\"cash\":{\"type\":\"int\",\"val",
        "not json",
        "[1,2]",
        "{\"values\":{}}",
        "{\"version\":99,\"values\":{}}",
        "{\"version\":1,\"values\":{\"cash\":{\"type\":\"int\",\"value\":1.5}}}",
        "{\"version\":1,\"values\":{\"cash\":{\"type\":\"int\",\"value\":99999999999}}}",
        "{\"version\":1,\"values\":{\"cash\":{\"type\":\"money\",\"value\":1}}}",
        "{\"version\":1,\"values\":{\"cash\":12}}",
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Open_BadFile_MovesItAsideWarnsAndStartsOnDefaults(string content)
    {
        File.WriteAllText(PrefsPath, content);
        using var log = Log.Capture();

        var store = Open();

        Assert.False(store.HasKey("cash"));
        Assert.Equal(5, store.GetInt("cash", 5));
        var aside = PrefsPath + ".bad-20261223T055654Z";
        Assert.Equal(aside, store.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(PrefsPath));
        Assert.Contains(log.Warnings, w => w.Contains(aside, StringComparison.Ordinal));

        store.SetInt("cash", 1);
        Assert.Equal(1, Open().GetInt("cash"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void Open_BadFileTwiceInOneSecond_KeepsBothCopies()
    {
        File.WriteAllText(PrefsPath, "first");
        Open();
        File.WriteAllText(PrefsPath, "second");
        var store = Open();

        Assert.Equal(PrefsPath + ".bad-20261223T055654Z-1", store.SetAsidePath);
        Assert.Equal("first", File.ReadAllText(PrefsPath + ".bad-20261223T055654Z"));
        Assert.Equal("second", File.ReadAllText(store.SetAsidePath!));
    }

    [Fact]
    public void Open_LeftoverTempFileFromCrash_IsIgnoredAndReplacedByTheNextSave()
    {
        var store = Open();
        store.SetInt("cash", 10);
        // A crash between writing the temporary file and the rename.
        File.WriteAllText(PrefsPath + ".tmp", "{\"version\":1,\"valu");

        var next = Open();
        Assert.Equal(10, next.GetInt("cash"));
        next.SetInt("cash", 11);

        Assert.Equal(11, Open().GetInt("cash"));
        Assert.Equal([FileKeyValueStore.FileName], FolderEntries());
    }
}

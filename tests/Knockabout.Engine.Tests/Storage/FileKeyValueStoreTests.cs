/*
 * Exercises the preferences store on real files in a fresh temporary folder: round trips, failed
 * writes, unreadable files, links, pipes and the background writer. A typical test sets values,
 * calls Flush to wait for the writer, then opens a second store on the same folder, which plays
 * the next run and shows what reached the disk. Stores opened through the helpers are remembered,
 * so that they are disposed before the folder is deleted. Tests about timing pass in their own
 * folder flush, which lets them hold, watch or break the writer at a known point.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Storage;

namespace Knockabout.Engine.Tests.Storage;

public sealed class FileKeyValueStoreTests : IDisposable
{
    /// <summary>
    /// A fixed clock makes set-aside names predictable: this time appears in them as
    /// 20261223T055654Z.
    /// </summary>
    private static readonly DateTime s_now = new(2026, 12, 23, 5, 56, 54, DateTimeKind.Utc);

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("kvstore-");
    /// <summary>
    /// Also filled from pool threads, because OpenWithin opens its store inside a task; additions
    /// therefore go through the lock in Opened.
    /// </summary>
    private readonly List<FileKeyValueStore> _opened = new();

    public void Dispose()
    {
        // Every writer stops before the folder goes.
        foreach (var store in _opened)
            store.Dispose();
        _dir.Delete(recursive: true);
    }

    private string PrefsPath => Path.Combine(_dir.FullName, FileKeyValueStore.FileName);

    /// <summary>
    /// With no folder given, the store opens on the test's own folder, so a second call within a
    /// test reads what the first store saved.
    /// </summary>
    private FileKeyValueStore Open(string? folder = null) => Opened(new(folder ?? _dir.FullName, () => s_now));

    /// <summary>
    /// Stores built with a custom folder flush must pass through here too, or their writer could
    /// still be running when the folder is deleted.
    /// </summary>
    private FileKeyValueStore Opened(FileKeyValueStore store)
    {
        lock (_opened)
            _opened.Add(store);
        return store;
    }

    /// <summary>
    /// Sorted because the file system promises no order. Comparing the whole listing shows that no
    /// temporary or set-aside file was left behind.
    /// </summary>
    private string[] FolderEntries() => _dir.GetFileSystemInfos().Select(f => f.Name).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Set_EachValue_WritesThroughAndTheNextRunReadsIt()
    {
        var first = Open();
        first.SetInt("levelsPlayed", 7);
        // These values are easy to lose in a text format: 0.1f must come back as the very same
        // float, NaN has no JSON number form, and the quotes in the next string need escaping.
        first.SetFloat("volume", 0.1f);
        first.SetString("weaponEquipped", "Whip \"quoted\" é");
        first.SetFloat("odd", float.NaN);
        first.SetFloat("max", float.MaxValue);
        first.SetInt("min", int.MinValue);
        first.SetInt("gone", 1);
        first.DeleteKey("gone");
        first.Flush();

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
        first.Flush();

        // The same checks run on the live store and on a reopened one, so the type has to be saved
        // beside the value: a bare 1 in the file could not tell the int from the float.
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
        // Two folder levels are missing, so the first save has to create the parent as well.
        var folder = Path.Combine(_dir.FullName, "a", "knockabout");
        using var log = Log.Capture();
        var store = Open(folder);
        Assert.False(store.HasKey("cash"));
        store.SetInt("cash", 10);
        store.Flush();
        Assert.Equal(10, Open(folder).GetInt("cash"));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Set_WriteFails_WarnsOnceKeepsValueInMemoryAndLeavesOldFileIntact()
    {
        var store = Open();
        store.SetInt("cash", 10);
        store.Flush();
        var before = File.ReadAllBytes(PrefsPath);
        // A folder where the temporary file goes makes every write fail, also for root.
        Directory.CreateDirectory(PrefsPath + ".tmp");

        // Capture starts after the good save, so the count below covers only the failing writes.
        using var log = Log.Capture();
        store.SetInt("cash", 20);
        store.SetInt("levelsPlayed", 3);
        store.Flush();

        Assert.Equal(20, store.GetInt("cash"));
        Assert.Equal(3, store.GetInt("levelsPlayed"));
        Assert.True(store.IsWriteFailing);
        // The two sets may reach the disk as one failed write or two; either way a run of failures
        // gives one warning.
        Assert.Single(log.Warnings);
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        // The next run still reads 10, because new content goes to the temporary file first and
        // replaces the real one only by a rename, which was never reached.
        Assert.Equal(10, Open().GetInt("cash"));
    }

    [Fact]
    public void Set_AfterWritesFailed_SavesEverythingHeldInMemory()
    {
        var store = Open();
        Directory.CreateDirectory(PrefsPath + ".tmp");
        using var log = Log.Capture();
        store.SetInt("cash", 20);
        store.Flush();
        Assert.True(store.IsWriteFailing);
        Directory.Delete(PrefsPath + ".tmp");

        // A save writes the whole set of values, not just the changed key, so this one also brings
        // the earlier cash to disk.
        store.SetInt("levelsPlayed", 3);
        store.Flush();

        Assert.False(store.IsWriteFailing);
        // The one warning belongs to the failure; the recovery is logged at info level and does
        // not add to it.
        Assert.Single(log.Warnings);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Message == $"Preferences are saved to '{PrefsPath}' again.");
        var next = Open();
        Assert.Equal(20, next.GetInt("cash"));
        Assert.Equal(3, next.GetInt("levelsPlayed"));
        Assert.Equal([FileKeyValueStore.FileName], FolderEntries());
    }

    [Fact]
    public void Open_FolderIsAFile_NeverThrowsAndKeepsValuesInMemory()
    {
        // A regular file stands where the folder should be, so nothing can be read or saved below
        // it and the values can live only in memory.
        var notAFolder = Path.Combine(_dir.FullName, "file");
        File.WriteAllText(notAFolder, "x");
        using var log = Log.Capture();

        var store = Open(notAFolder);
        store.SetString("weaponEquipped", "Punch");
        store.DeleteAll();
        store.SetInt("cash", 1);
        store.Flush();

        Assert.Equal(1, store.GetInt("cash"));
        Assert.NotEmpty(log.Warnings);
    }

    [Fact]
    public void Set_BrokenSurrogateText_IsIgnoredWithAWarningAndLaterSetsStillSave()
    {
        var store = Open();
        using var log = Log.Capture();

        // Half a surrogate pair has no valid UTF-8 form. The bad value here and the bad key on the
        // next line are each refused when set, which gives the two warnings, and IsWriteFailing
        // stays false because no write was spoiled by them.
        store.SetString("name", "bad \uD800 half");
        store.SetInt("\uDC00", 1);
        store.SetInt("cash", 5);
        store.Flush();

        Assert.False(store.HasKey("name"));
        Assert.Equal(2, log.Warnings.Count());
        Assert.False(store.IsWriteFailing);
        Assert.Equal(5, Open().GetInt("cash"));
    }

    /// <summary>
    /// Each entry spoils the whole file: empty or cut-off text, text that is not JSON, a wrong
    /// root, a missing or unknown version, then values that are not whole, too large, of an unknown
    /// type or without a type. The number 99999999999 is past int.MaxValue, 2147483647.
    /// </summary>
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
        // The bad file is moved, not copied, so its old path is free and the next save starts a
        // new file there.
        Assert.False(File.Exists(PrefsPath));
        Assert.Contains(log.Warnings, w => w.Contains(aside, StringComparison.Ordinal));

        store.SetInt("cash", 1);
        store.Flush();
        Assert.Equal(1, Open().GetInt("cash"));
        // Read again after the save, to show that later writes leave the set-aside copy alone.
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>
    /// Wraps entries in a version 1 file. The argument is raw JSON for the inside of the braces, so
    /// callers write its quotes and escapes themselves.
    /// </summary>
    private static byte[] Prefs(string values) => System.Text.Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{" + values + "}}");

    /// <summary>Files that are valid JSON to a lenient reader but not readable text, or too big to read.</summary>
    public static TheoryData<string, byte[]> BadTextFiles => new()
    {
        // What an editor saving as Latin-1 writes for "Zoë".
        { "latin-1 value", [.. "{\"version\":1,\"values\":{\"name\":{\"type\":\"string\",\"value\":\"Zo"u8, 0xEB, .. "\"}}}"u8] },
        { "latin-1 key", [.. "{\"version\":1,\"values\":{\"Zo"u8, 0xEB, .. "\":{\"type\":\"int\",\"value\":1}}}"u8] },
        { "lone surrogate value", Prefs("\"name\":{\"type\":\"string\",\"value\":\"a\\ud800b\"}") },
        { "lone surrogate key", Prefs("\"\\udc00\":{\"type\":\"int\",\"value\":1}") },
        { "past the size cap", [.. Prefs("\"cash\":{\"type\":\"int\",\"value\":1}"), .. Enumerable.Repeat((byte)' ', (int)FileKeyValueStore.MaxFileBytes)] },
    };

    [Theory]
    [MemberData(nameof(BadTextFiles))]
    public void Open_BadTextOrTooBig_MovesItAsideWarnsAndStartsOnDefaults(string name, byte[] content)
    {
        // The name only labels the case in the test output.
        _ = name;
        // The size case is valid JSON followed by MaxFileBytes spaces. Trailing spaces are legal,
        // so its length alone makes it bad.
        File.WriteAllBytes(PrefsPath, content);
        using var log = Log.Capture();

        var store = Open();

        Assert.False(store.HasKey("cash"));
        Assert.False(store.HasKey("name"));
        Assert.Equal(PrefsPath + ".bad-20261223T055654Z", store.SetAsidePath);
        Assert.Equal(content, File.ReadAllBytes(store.SetAsidePath!));
        Assert.Single(log.Warnings);
        store.SetString("name", "Zoë");
        store.Flush();
        Assert.Equal("Zoë", Open().GetString("name"));
    }

    /// <summary>
    /// Runs the mkfifo command, so tests that call this need a Unix-like system that has it.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Opens the store on another thread: before the file type was checked, a pipe blocked the open for ever.</summary>
    private (FileKeyValueStore Store, string[] Warnings) OpenWithin(TimeSpan limit)
    {
        // The warnings are copied to an array because the capture is disposed as soon as the task
        // returns.
        var open = Task.Run(() =>
        {
            using var log = Log.Capture();
            return (Open(), log.Warnings.ToArray());
        });
        // Wait gives false when the limit passes, so a hang becomes a failed assertion instead of
        // a stalled run. The stuck task is not cancelled.
        Assert.True(open.Wait(limit), "opening the store hung");
        return open.Result;
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("link to fifo")]
    public void Open_NotARegularFile_MovedAsideWithAWarningAndSavesGoToAFreshFile(string kind)
    {
        // Each case puts something other than a regular file at the prefs path. In the link case
        // the link itself would be acceptable; the pipe it leads to is not, so the check has to
        // look at the target.
        switch (kind)
        {
            case "fifo":
                MakeFifo(PrefsPath);
                break;
            case "folder":
                Directory.CreateDirectory(PrefsPath);
                break;
            default:
                MakeFifo(PrefsPath + "-pipe");
                File.CreateSymbolicLink(PrefsPath, PrefsPath + "-pipe");
                break;
        }
        var (store, warnings) = OpenWithin(TimeSpan.FromSeconds(10));

        Assert.Equal(PrefsPath + ".bad-20261223T055654Z", store.SetAsidePath);
        Assert.Contains(warnings, w => w.Contains("not a regular file", StringComparison.Ordinal));
        store.SetInt("cash", 3);
        store.Flush();
        Assert.False(store.IsWriteFailing);
        // The mask drops unrelated bits. Normal is reported only when no other attribute is set,
        // so a folder or link still at the path would not compare equal.
        Assert.Equal(FileAttributes.Normal, File.GetAttributes(PrefsPath) & (FileAttributes.Directory | FileAttributes.ReparsePoint | FileAttributes.Normal));
        // Reopened under the limit as well, since a pipe left at the path could block this read.
        Assert.Equal(3, OpenWithin(TimeSpan.FromSeconds(10)).Store.GetInt("cash"));
    }

    [Fact]
    public async Task Set_PipeWhereTheTemporaryFileGoes_SavesWithoutBlocking()
    {
        var store = Open();
        // Opening a pipe for writing waits until somebody reads from it. The writer therefore has
        // to remove the pipe rather than open it, and the folder listing at the end shows that it
        // is gone.
        MakeFifo(PrefsPath + ".tmp");

        await Task.Run(() =>
        {
            store.SetInt("cash", 4);
            store.Flush();
        }).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.False(store.IsWriteFailing);
        Assert.Equal(4, Open().GetInt("cash"));
        Assert.Equal([FileKeyValueStore.FileName], FolderEntries());
    }

    [Fact]
    public void Set_PrefsIsASymlink_WritesThroughToItsTargetAndKeepsTheLink()
    {
        var elsewhere = Directory.CreateDirectory(Path.Combine(_dir.FullName, "synced"));
        var target = Path.Combine(elsewhere.FullName, "prefs.json");
        var synced = Open(elsewhere.FullName);
        synced.SetInt("cash", 1);
        // Stops this store's writer first, so that just one store writes to the target from here
        // on.
        synced.Dispose();
        // The link text is relative, so it has to be resolved against the folder of the link and
        // not the working directory.
        File.CreateSymbolicLink(PrefsPath, Path.Combine("synced", "prefs.json"));

        var store = Open();
        Assert.Equal(1, store.GetInt("cash"));
        store.SetInt("cash", 2);
        store.Flush();

        // Renaming a new file onto the prefs path would replace the link itself. An unchanged link
        // and the 2 read from the synced folder show that the replacement took place at the
        // target.
        Assert.Equal(Path.Combine("synced", "prefs.json"), new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(2, Open(elsewhere.FullName).GetInt("cash"));
        Assert.Equal(["prefs.json"], elsewhere.GetFileSystemInfos().Select(f => f.Name).ToArray());
    }

    [Fact]
    public void Set_AfterTheRename_FlushesTheFolderThatHoldsTheFile()
    {
        var flushed = new List<(string Folder, int CashOnDisk)>();
        // The callback reads the file through a second store while the flush is under way, so each
        // recorded pair holds the folder flushed and the value already in place. A flush made
        // before the rename would not find 7.
        var store = Opened(new FileKeyValueStore(_dir.FullName, () => s_now, folder => flushed.Add((folder, new FileKeyValueStore(_dir.FullName).GetInt("cash")))));

        store.SetInt("cash", 7);
        store.Flush();

        // The rename is on disk only once its folder is flushed, and the flush must come after it.
        Assert.Equal([(_dir.FullName, 7)], flushed);
    }

    [Fact]
    public void Open_BadFileTwiceInOneSecond_KeepsBothCopies()
    {
        File.WriteAllText(PrefsPath, "first");
        Open();
        File.WriteAllText(PrefsPath, "second");
        var store = Open();

        // The clock stands still, so both bad files ask for the same name; the second gets -1
        // added instead of overwriting the first.
        Assert.Equal(PrefsPath + ".bad-20261223T055654Z-1", store.SetAsidePath);
        Assert.Equal("first", File.ReadAllText(PrefsPath + ".bad-20261223T055654Z"));
        Assert.Equal("second", File.ReadAllText(store.SetAsidePath!));
    }

    [Fact]
    public void Open_LeftoverTempFileFromCrash_IsIgnoredAndReplacedByTheNextSave()
    {
        var store = Open();
        store.SetInt("cash", 10);
        store.Flush();
        // A crash between writing the temporary file and the rename.
        File.WriteAllText(PrefsPath + ".tmp", "{\"version\":1,\"valu");

        var next = Open();
        Assert.Equal(10, next.GetInt("cash"));
        // The save has to cope with a temporary file that already exists, and its rename leaves
        // only the real file in the folder.
        next.SetInt("cash", 11);
        next.Flush();

        Assert.Equal(11, Open().GetInt("cash"));
        Assert.Equal([FileKeyValueStore.FileName], FolderEntries());
    }

    /// <summary>A folder flush that holds the writer inside its first write until released.</summary>
    private sealed class BlockedWriter : IDisposable
    {
        /// <summary>
        /// Set by the writer once it is inside its first folder flush. By then the first write has
        /// been renamed into place and further sets can only queue.
        /// </summary>
        private readonly ManualResetEventSlim _entered = new();
        /// <summary>
        /// A manual reset event stays set, so releasing early or twice does no harm.
        /// </summary>
        private readonly ManualResetEventSlim _release = new();
        /// <summary>
        /// Counts folder flushes, one for each completed write. The writer and the test use it from
        /// different threads, hence the Interlocked and Volatile access.
        /// </summary>
        private int _writes;

        public int Writes => Volatile.Read(ref _writes);

        public void FlushFolder(string folder)
        {
            _ = folder;
            // Only the first call is held. Later ones pass straight through, so a Flush after
            // Release can finish.
            if (Interlocked.Increment(ref _writes) == 1)
            {
                _entered.Set();
                _release.Wait();
            }
        }

        public void WaitUntilBlocked() => Assert.True(_entered.Wait(TimeSpan.FromSeconds(30)), "the writer never started");

        public void Release() => _release.Set();

        public void Dispose()
        {
            // Frees a writer that is still held when a test fails early. This runs before the test
            // class disposes its stores, which would otherwise wait on that writer. The event
            // itself is not disposed, since the writer may still be coming out of its wait.
            _release.Set();
            _entered.Dispose();
        }
    }

    [Fact]
    public void Set_ManyInARowThenFlush_TheNextRunReadsTheNewest()
    {
        var store = Open();
        for (var i = 1; i <= 300; i++)
        {
            store.SetInt("cash", i);
            store.SetString("name", $"player {i}");
            // Every fiftieth round deletes the key instead of setting it. As 300 is a multiple of
            // 50, the last action is a delete, so the next run must not find the key.
            if (i % 50 == 0)
                store.DeleteKey("gone");
            else
                store.SetInt("gone", i);
        }
        // How many writes the 900 changes become is left open; only the final state must be on
        // disk when this returns.
        store.Flush();

        var next = Open();
        Assert.Equal(300, next.GetInt("cash"));
        Assert.Equal("player 300", next.GetString("name"));
        Assert.False(next.HasKey("gone"));
        Assert.False(store.IsWriteFailing);
        Assert.Equal([FileKeyValueStore.FileName], FolderEntries());
    }

    [Fact]
    public async Task Set_WhileTheDiskIsBusy_ReturnsAtOnceAndTheNewestIsWrittenAfter()
    {
        using var writer = new BlockedWriter();
        var store = Opened(new FileKeyValueStore(_dir.FullName, () => s_now, writer.FlushFolder));
        // A set that waited for the disk would wait here until the writer is released.
        await Task.Run(() => store.SetInt("cash", 1)).WaitAsync(TimeSpan.FromSeconds(30));
        // Without this wait the sets below could join the first write, and the count of two writes
        // would not hold.
        writer.WaitUntilBlocked();

        await Task.Run(() =>
        {
            store.SetInt("cash", 2);
            store.SetInt("cash", 3);
            store.SetString("weaponEquipped", "Whip");
        }).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(3, store.GetInt("cash"));
        Assert.Equal("Whip", store.GetString("weaponEquipped"));
        // The first write is already in place with 1, while 3 exists only in the memory of the
        // live store.
        Assert.Equal(1, Open().GetInt("cash"));
        writer.Release();
        store.Flush();
        // The three sets made while the first write was held went to disk as one.
        Assert.Equal(2, writer.Writes);
        var next = Open();
        Assert.Equal(3, next.GetInt("cash"));
        Assert.Equal("Whip", next.GetString("weaponEquipped"));
    }

    [Fact]
    public async Task Dispose_WritesWhatWasQueuedAndLaterSetsWriteAtOnce()
    {
        using var writer = new BlockedWriter();
        var store = Opened(new FileKeyValueStore(_dir.FullName, () => s_now, writer.FlushFolder));
        await Task.Run(() =>
        {
            store.SetInt("cash", 1);
            // Waiting between the two sets makes sure that 2 is queued behind the held write and
            // not merged into it.
            writer.WaitUntilBlocked();
            store.SetInt("cash", 2);
        }).WaitAsync(TimeSpan.FromSeconds(30));

        // Dispose has to wait for the held writer. Called directly on this thread it would never
        // get as far as Release, so it runs in a task.
        var disposing = Task.Run(store.Dispose);
        writer.Release();
        await disposing.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(2, Open().GetInt("cash"));
        // There is no Flush between this set and the read below: once the store is disposed, a set
        // must have written its value before it returns.
        store.SetInt("cash", 3);
        Assert.Equal(3, Open().GetInt("cash"));
        Assert.Equal([FileKeyValueStore.FileName], FolderEntries());
    }

    [Fact]
    public void Flush_WriterHitAnUnexpectedFault_ReturnsWithAnErrorAndTheNextSetSaves()
    {
        // The first flush takes the counter from 1 to 0 and throws; the next takes it to -1 and
        // passes, so exactly one write breaks.
        var faults = 1;
        var store = Opened(new FileKeyValueStore(_dir.FullName, () => s_now, _ =>
        {
            if (Interlocked.Decrement(ref faults) == 0)
                throw new InvalidOperationException("flush broke");
        }));
        using var log = Log.Capture();

        store.SetInt("cash", 1);
        // The exception must not end the writer for good, or this call and the later save would
        // wait for work that nobody does.
        store.Flush();
        Assert.True(store.IsWriteFailing);
        Assert.Contains(log.Errors, e => e.Contains("flush broke", StringComparison.Ordinal));

        store.SetInt("cash", 2);
        store.Flush();
        Assert.False(store.IsWriteFailing);
        Assert.Equal(2, Open().GetInt("cash"));
    }
}

/*
 * Calls GameHost.Run in this process with state, trace, log, preferences and data folder paths
 * that lead to pipes, links, a full device or places where no folder can be used. It then checks
 * the exit code, the messages and what is left on disk. In these tests an output asked for by flag
 * that cannot be written ends in 1 and an unusable data folder in 2, while faulty files inside the
 * data folder only bring warnings. The special files come from mkfifo, /dev and /proc, so the
 * tests need Linux.
 */
using System.Diagnostics;
using System.Text.Json;
using Knockabout.Desktop.Hosting;

namespace Knockabout.Desktop.Tests.Hosting;

/// <summary>Whole runs against paths that are not what they should be: special files, links, full disks, unusable folders.</summary>
[Collection(HostRunCollection.Name)]
public sealed class GameHostFileTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("knockabout-files-");

    public void Dispose() => _dir.Delete(recursive: true);

    private string PathOf(string name) => Path.Combine(_dir.FullName, name);

    /// <summary>
    /// Nothing creates this folder in advance: the run does so itself, and a test that plants files
    /// in it has to create it first.
    /// </summary>
    private string DataDir => PathOf("data");

    private static (int Exit, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var exit = GameHost.Run(args, stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    /// <summary>A run on another thread, so that one that blocks on a pipe fails instead of hanging the suite.</summary>
    private static Task<(int Exit, string Out, string Err)> RunWithin(TimeSpan limit, params string[] args)
        => Task.Run(() => Run(args)).WaitAsync(limit);

    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        // Without this check a failed mkfifo would leave no pipe, and a test could pass without
        // meeting one.
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Stack frames in .NET exception text start with three spaces and "at", so the word "at"
    /// inside an ordinary message does not match.
    /// </summary>
    private static void AssertNoStackTrace(string text) => Assert.DoesNotContain("   at ", text, StringComparison.Ordinal);

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to a device")]
    public void Run_StatePathNotARegularFile_ExitsOneAndLeavesItAsItWas(string kind)
    {
        var state = PathOf("s.json");
        if (kind == "fifo")
            MakeFifo(state);
        else
            File.CreateSymbolicLink(state, "/dev/null");

        var (exit, _, stderr) = Run("--headless", "--seconds", "1", "--state", state, "--data-dir", DataDir);

        Assert.Equal(1, exit);
        Assert.Contains($"Cannot write the state file '{state}'", stderr);
        Assert.Contains("not a regular file", stderr);
        AssertNoStackTrace(stderr);
        // The pipe is judged by its length, since opening it to read could block. LinkTarget
        // describes the link itself and would be null if the run had put a regular file in its
        // place.
        if (kind == "fifo")
            Assert.Equal(0, new FileInfo(state).Length);
        else
            Assert.Equal("/dev/null", new FileInfo(state).LinkTarget);
        // The state is written under a `.tmp` name first, and a refused write must not leave that
        // file behind.
        Assert.Empty(Directory.GetFiles(_dir.FullName, "*.tmp"));
    }

    [Fact]
    public void Run_StatePathIsALinkToAFile_WritesThroughAndKeepsTheLink()
    {
        var target = PathOf("real-state.json");
        File.WriteAllText(target, "old");
        var state = PathOf("s.json");
        File.CreateSymbolicLink(state, target);

        var (exit, _, stderr) = Run("--headless", "--seconds", "1", "--state", state, "--data-dir", DataDir);

        Assert.True(exit == 0, stderr);
        Assert.Equal(target, new FileInfo(state).LinkTarget);
        // One second at 60 frames a second ends on frame 60; finding it in the target shows that
        // the write went through the link.
        Assert.Equal(60, JsonDocument.Parse(File.ReadAllText(target)).RootElement.GetProperty("frame").GetInt32());
    }

    [Fact]
    public async Task Run_PipeWhereTheStateFileIsWrittenFirst_WrittenWithoutBlocking()
    {
        var state = PathOf("s.json");
        MakeFifo(state + ".tmp");

        var (exit, _, stderr) = await RunWithin(TimeSpan.FromSeconds(30), "--headless", "--seconds", "1", "--state", state, "--data-dir", DataDir);

        Assert.True(exit == 0, stderr);
        Assert.Equal(60, JsonDocument.Parse(File.ReadAllText(state)).RootElement.GetProperty("frame").GetInt32());
        // File.Exists is true for a pipe as well, so this shows that the planted pipe is gone and
        // not merely bypassed.
        Assert.False(File.Exists(state + ".tmp"));
    }

    [Fact]
    public async Task Run_PrefsLogAndAnalyticsArePipes_StartsOnDefaultsWithoutBlocking()
    {
        Directory.CreateDirectory(DataDir);
        MakeFifo(Path.Combine(DataDir, "prefs.json"));
        MakeFifo(Path.Combine(DataDir, "log.txt"));
        MakeFifo(Path.Combine(DataDir, "analytics.jsonl"));

        var (exit, _, stderr) = await RunWithin(TimeSpan.FromSeconds(30), "--headless", "--seconds", "1", "--data-dir", DataDir);

        Assert.True(exit == 0, stderr);
        Assert.Contains("warning: Preferences file", stderr);
        Assert.Contains($"warning: No log file in '{DataDir}'", stderr);
        Assert.Contains($"warning: Analytics events are no longer written to {Path.Combine(DataDir, "analytics.jsonl")}: ", stderr);
        Assert.Contains("not a regular file", stderr);
        // The pipe itself is moved aside, as a corrupt preferences file would be. As File.Exists
        // would also be true for the pipe, the next line proves a new file only together with this
        // one.
        Assert.Single(Directory.GetFileSystemEntries(DataDir, "prefs.json.bad-*"));
        Assert.True(File.Exists(Path.Combine(DataDir, "prefs.json")));
    }

    [Fact]
    public void Run_TraceOnAFullDisk_ExitsOneWithOneLineAndNoStackTrace()
    {
        // The device can be opened but fails each write, so the fault comes up while the trace is
        // being written and not when it is created, and the message differs from that for a path
        // that cannot be opened.
        var (exit, _, stderr) = Run("--headless", "--seconds", "1", "--trace", "/dev/full", "--data-dir", DataDir);

        Assert.Equal(1, exit);
        Assert.Contains("error: The trace stopped: ", stderr);
        AssertNoStackTrace(stderr);
    }

    /// <summary>
    /// "file" stands for a regular file that the test makes itself; /proc is a folder that exists
    /// but in which no files can be created.
    /// </summary>
    public static TheoryData<string> UnusableDataDirs => new() { "file", "/proc" };

    [Theory]
    [MemberData(nameof(UnusableDataDirs))]
    public void Run_UnusableDataDir_ExitsTwoBeforeAnythingRuns(string kind)
    {
        var dir = kind;
        if (kind == "file")
        {
            dir = PathOf("not-a-folder");
            File.WriteAllText(dir, "x");
        }

        var (exit, stdout, stderr) = Run("--headless", "--seconds", "1", "--data-dir", dir);

        Assert.Equal(2, exit);
        Assert.StartsWith($"knockabout: --data-dir '{dir}' ", stderr);
        // An empty standard output shows that the folder is refused before the game logs its first
        // line.
        Assert.Equal("", stdout);
        AssertNoStackTrace(stderr);
    }

    [Fact]
    public void Run_DataDirMissing_IsCreated()
    {
        // None of the three levels data, a and b exists yet, so the run has to create the parents
        // as well.
        var dir = Path.Combine(DataDir, "a", "b");

        var (exit, _, stderr) = Run("--headless", "--seconds", "1", "--data-dir", dir);

        Assert.True(exit == 0, stderr);
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));
    }
}

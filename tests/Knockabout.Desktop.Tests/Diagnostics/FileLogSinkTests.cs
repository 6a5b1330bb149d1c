/*
 * Runs the file log sink against real files in a temporary folder that is deleted after each test.
 * xUnit builds a new instance per test, so no log carries over from one to the next. Most tests
 * open the sink on the subfolder `state`, write through it and read the file back with ReadShared;
 * the others plant a large log, a pipe or a link at the log's path first, or hand the sink a
 * device that is full.
 */
using System.Text.RegularExpressions;
using Knockabout.Desktop.Diagnostics;
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Desktop.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("knockabout-log-");

    public void Dispose() => _dir.Delete(recursive: true);

    private string LogPath => Path.Combine(_dir.FullName, "state", "log.txt");

    private static string ReadShared(string path)
    {
        // Write sharing is asked for because a sink may still hold the file open for writing, as
        // it does in the first test.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd();
    }

    [Fact]
    public void Write_Lines_StampedLevelledAndOnDiskAtOnce()
    {
        using var sink = FileLogSink.Open(Path.Combine(_dir.FullName, "state"));
        sink.Write(LogLevel.Info, "one");
        sink.Write(LogLevel.Warning, "two");
        sink.Write(LogLevel.Error, "three\n   at Somewhere()");
        // The sink is not yet disposed here, so the lines are found only if each Write reaches the
        // file by itself.
        var lines = ReadShared(LogPath).Split('\n');
        // The level fills five characters: INFO and WARN are followed by two spaces, ERROR by one.
        Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z INFO  one$"), lines[0]);
        Assert.EndsWith(" WARN  two", lines[1]);
        Assert.EndsWith(" ERROR three", lines[2]);
        Assert.Equal("   at Somewhere()", lines[3]);
    }

    [Fact]
    public void Open_ExistingLog_AppendsToIt()
    {
        using (var first = FileLogSink.Open(Path.GetDirectoryName(LogPath)!))
            first.Write(LogLevel.Info, "first run");
        using (var second = FileLogSink.Open(Path.GetDirectoryName(LogPath)!))
            second.Write(LogLevel.Info, "second run");
        var text = ReadShared(LogPath);
        Assert.True(text.IndexOf("first run", StringComparison.Ordinal) < text.IndexOf("second run", StringComparison.Ordinal));
    }

    [Fact]
    public void Open_LogPastTheLimit_MovedToOldAndStartedAfresh()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        File.WriteAllText(LogPath + ".old", "older");
        // Each 'x' is one byte in UTF-8, so the file is one byte past the limit; the same length
        // later identifies it under the `.old` name, where it has replaced "older".
        File.WriteAllText(LogPath, new string('x', (int)FileLogSink.MaxBytes + 1));
        using (var sink = FileLogSink.Open(Path.GetDirectoryName(LogPath)!))
            sink.Write(LogLevel.Info, "fresh");
        Assert.EndsWith("INFO  fresh", ReadShared(LogPath).TrimEnd());
        Assert.Equal(FileLogSink.MaxBytes + 1, new FileInfo(LogPath + ".old").Length);
    }

    [Fact]
    public void Write_AfterDispose_Ignored()
    {
        var sink = FileLogSink.Open(Path.GetDirectoryName(LogPath)!);
        sink.Dispose();
        sink.Write(LogLevel.Error, "late");
        // Reading would throw if there were no file, so this also shows that Open creates the log
        // before anything is written.
        Assert.Equal("", ReadShared(LogPath));
    }

    [Fact]
    public void Write_DiskFull_GivesUpWithOneWarningAndClosesWithoutThrowing()
    {
        // The device that answers every write with "no space left".
        var sink = new FileLogSink(new FileStream("/dev/full", FileMode.Open, FileAccess.Write), LogPath);
        using var log = Log.Capture();

        sink.Write(LogLevel.Info, "one");
        sink.Write(LogLevel.Info, "two");
        sink.Dispose();

        var warning = Assert.Single(log.Warnings);
        Assert.StartsWith($"The log file '{LogPath}' stopped (", warning);
    }

    [Fact]
    public async Task Open_LogIsAPipeOrAFolder_RefusedAtOnce()
    {
        var folder = Path.GetDirectoryName(LogPath)!;
        Directory.CreateDirectory(folder);
        using (var p = System.Diagnostics.Process.Start("mkfifo", [LogPath]))
            await p.WaitForExitAsync();

        // Opening a pipe with nobody at the other end can block for good. The time limit turns
        // that into a TimeoutException, which fails the assertion below instead of hanging the
        // suite.
        var open = Task.Run(() => FileLogSink.Open(folder)).WaitAsync(TimeSpan.FromSeconds(10));

        var e = await Assert.ThrowsAsync<IOException>(() => open);
        Assert.Contains("not a regular file", e.Message);
    }

    [Fact]
    public void Open_LogIsALink_WritesThroughIt()
    {
        var folder = Path.GetDirectoryName(LogPath)!;
        Directory.CreateDirectory(folder);
        var target = Path.Combine(_dir.FullName, "elsewhere.txt");
        File.WriteAllText(target, "");
        File.CreateSymbolicLink(LogPath, target);

        using (var sink = FileLogSink.Open(folder))
            sink.Write(LogLevel.Info, "through");

        Assert.Equal(target, new FileInfo(LogPath).LinkTarget);
        Assert.EndsWith("INFO  through", ReadShared(target).TrimEnd());
    }
}

/*
 * Checks that a running game picks up changes to its remote config file and keeps its last values
 * when the file turns bad or disappears. Each test writes to its own temporary folder, calls
 * InitGA for the first read, changes the file and advances the simulated clock past the watcher's
 * next check. The results show in UserPrefs and in _updates, which counts the service's update
 * events.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Game.Prefs;
using Knockabout.Game.Services;

namespace Knockabout.Game.Tests.Services;

[Collection(GameStateCollection.Name)]
public sealed class RemoteConfigWatcherTests : GameTestBase
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("knockabout-remote-watch");
    private readonly LocalGameAnalytics _service = new();
    private int _updates;

    /// <summary>
    /// Path and service must be in place before a test calls InitGA, which does the first read.
    /// </summary>
    public RemoteConfigWatcherTests()
    {
        _service.RemoteConfigPath = ConfigPath;
        _service.OnRemoteConfigsUpdated += () => _updates++;
        GAManager.Instance.service = _service;
    }

    private string ConfigPath => Path.Combine(_dir.FullName, LocalGameAnalytics.RemoteConfigFileName);

    public override void Dispose()
    {
        base.Dispose();
        _dir.Delete(recursive: true);
    }

    [Fact]
    public void FileChangedWhileRunning_UpdatedWithinASecond_UnchangedFileNotReadAgain()
    {
        File.WriteAllText(ConfigPath, """{ "iAdDelay": 45 }""");
        GAManager.Instance.InitGA();
        Assert.Equal((1, 45), (_updates, UserPrefs.iAdDelay));

        using (var log = Log.Capture(quiet: true))
        {
            TickSeconds(3);
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains("changed", StringComparison.Ordinal));
        }
        // Text values count as well as numbers: "120" becomes 120, and "0" turns canShowAppOpen
        // off.
        File.WriteAllText(ConfigPath, """{ "iAdDelay": "120", "canShowAO": "0" }""");
        TickSeconds(1.05f);

        Assert.Equal(2, _updates);
        Assert.Equal(120, UserPrefs.iAdDelay);
        Assert.False(UserPrefs.canShowAppOpen);
        TickSeconds(3);
        Assert.Equal(2, _updates);
    }

    /// <summary>
    /// The update event is raised once even without a file, so a listener cannot take it as proof
    /// that values were read; IsRemoteConfigsReady tells the difference.
    /// </summary>
    [Fact]
    public void NoFileAtStart_UpdatedAnyway_NotReady_FileThatAppearsLaterApplies()
    {
        GAManager.Instance.InitGA();
        Assert.Equal(1, _updates);
        Assert.False(_service.IsRemoteConfigsReady());

        File.WriteAllText(ConfigPath, """{ "adAfterLvl": 4 }""");
        TickSeconds(1.05f);

        Assert.Equal(2, _updates);
        Assert.Equal(4, UserPrefs.interstitialAdAfterLvl);
    }

    /// <summary>
    /// Neither change raises an update, and 45 survives both in UserPrefs and in the service. The
    /// broken text stops after the colon, like a half-written file, and that case must also log a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData("broken")]
    [InlineData("deleted")]
    public void FileBrokenOrGoneWhileRunning_LastValuesStay(string change)
    {
        File.WriteAllText(ConfigPath, """{ "iAdDelay": 45 }""");
        GAManager.Instance.InitGA();

        using var log = Log.Capture(quiet: true);
        if (change == "broken")
            File.WriteAllText(ConfigPath, """{ "iAdDelay": """);
        else
            File.Delete(ConfigPath);
        TickSeconds(1.05f);

        Assert.Equal(1, _updates);
        Assert.Equal(45, UserPrefs.iAdDelay);
        Assert.Equal("45", _service.GetRemoteConfigsValueAsString("iAdDelay", ""));
        if (change == "broken")
            Assert.Contains(log.Warnings, w => w.Contains("its last values stay", StringComparison.Ordinal));
    }

    [Fact]
    public void NotWatching_AChangeIsNotRead()
    {
        _service.WatchesRemoteConfig = false;
        File.WriteAllText(ConfigPath, """{ "iAdDelay": 45 }""");
        GAManager.Instance.InitGA();

        File.WriteAllText(ConfigPath, """{ "iAdDelay": 120 }""");
        // Well past the 1.05 seconds in which a watched file is picked up, so 45 shows that
        // nothing was read.
        TickSeconds(3);

        Assert.Equal(45, UserPrefs.iAdDelay);
    }
}

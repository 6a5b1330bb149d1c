/*
 * Checks how LocalGameAnalytics reads its remote configuration file, both a good one and several
 * that cannot be used. Each test writes to ConfigPath in its own temporary folder, calls
 * LoadRemoteConfig and then asks the service for its values. A bad file must cost one warning and
 * nothing else: the service stays not ready and callers get their own defaults.
 */
using System.Diagnostics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Game.Services;

namespace Knockabout.Game.Tests.Services;

public sealed class LocalGameAnalyticsTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("knockabout-remote-");
    private readonly LocalGameAnalytics _service = new();

    public void Dispose() => _dir.Delete(recursive: true);

    private string ConfigPath => Path.Combine(_dir.FullName, LocalGameAnalytics.RemoteConfigFileName);

    [Fact]
    public void LoadRemoteConfig_GoodFile_StringsAndNumbersBecomeTheValues()
    {
        // One value is a number and one a string, since both forms must come back as text: 45
        // becomes "45".
        File.WriteAllText(ConfigPath, "{\"iAdDelay\": 45, \"canShowAO\": \"0\"}");

        _service.LoadRemoteConfig(ConfigPath);

        Assert.True(_service.IsRemoteConfigsReady());
        Assert.Equal("45", _service.GetRemoteConfigsValueAsString("iAdDelay", ""));
        Assert.Equal("0", _service.GetRemoteConfigsValueAsString("canShowAO", ""));
    }

    public static TheoryData<string> BadFiles => ["latin-1 value", "lone surrogate value", "lone surrogate key", "fifo", "folder", "too big"];

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task LoadRemoteConfig_UnreadableFile_WarnsAndLeavesTheDefaults(string kind)
    {
        switch (kind)
        {
            case "latin-1 value":
                // The byte 0xEB opens a three-byte sequence in UTF-8, but a quote follows, so the
                // file is not valid UTF-8.
                File.WriteAllBytes(ConfigPath, [.. "{\"iAdDelay\": \"4"u8, 0xEB, .. "\"}"u8]);
                break;
            case "lone surrogate value":
                // The doubled backslash puts the escape itself into the file. The JSON is well
                // formed, and only decoding the value fails, as half a surrogate pair is not a
                // character.
                File.WriteAllText(ConfigPath, "{\"iAdDelay\": \"\\ud800\"}");
                break;
            case "lone surrogate key":
                File.WriteAllText(ConfigPath, "{\"\\udc00\": \"1\"}");
                break;
            case "fifo":
                // Opening a named pipe for reading normally blocks until a writer appears, and
                // none ever does here. The case needs the mkfifo command, so it runs only where
                // that exists.
                using (var p = Process.Start("mkfifo", [ConfigPath]))
                    p.WaitForExit();
                break;
            case "folder":
                Directory.CreateDirectory(ConfigPath);
                break;
            default:
                // Trailing spaces are legal JSON, so size is the only thing wrong: the limit in
                // spaces plus the 16 bytes of the object.
                File.WriteAllText(ConfigPath, "{\"iAdDelay\": 45}" + new string(' ', (int)LocalGameAnalytics.MaxRemoteConfigBytes));
                break;
        }

        // On another thread, so that a pipe that blocks the read fails the test instead of hanging it.
        var warnings = await Task.Run(() =>
        {
            using var log = Log.Capture();
            _service.LoadRemoteConfig(ConfigPath);
            return log.Warnings.ToArray();
        }).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Single(warnings);
        Assert.Contains(ConfigPath, warnings[0], StringComparison.Ordinal);
        Assert.False(_service.IsRemoteConfigsReady());
        // The caller's 40 comes back and not the 45 of the oversized file, so nothing was taken
        // over from a rejected file.
        Assert.Equal("40", _service.GetRemoteConfigsValueAsString("iAdDelay", "40"));
    }
}

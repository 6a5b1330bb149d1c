/*
 * Checks how the data and state folders are chosen from four values passed as arguments, so the
 * outcome does not hang on the machine's environment. An explicit folder wins over the XDG values,
 * those win over the home folder, and with none of them the call throws.
 */
using Knockabout.Engine.Storage;

namespace Knockabout.Engine.Tests.Storage;

public sealed class DataPathsTests
{
    /// <summary>
    /// Each XDG value is judged alone: null, empty or relative falls back to home. The explicit
    /// folder is used as it stands, for both results, with no knockabout added.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/knockabout", "/home/p/.local/state/knockabout")]
    [InlineData(null, "/x/data", "/x/state", "/home/p", "/x/data/knockabout", "/x/state/knockabout")]
    [InlineData(null, "/x/data", null, "/home/p", "/x/data/knockabout", "/home/p/.local/state/knockabout")]
    [InlineData(null, "", "", "/home/p", "/home/p/.local/share/knockabout", "/home/p/.local/state/knockabout")]
    [InlineData(null, "relative/data", "relative", "/home/p", "/home/p/.local/share/knockabout", "/home/p/.local/state/knockabout")]
    [InlineData("/tmp/run1", "/x/data", "/x/state", "/home/p", "/tmp/run1", "/tmp/run1")]
    [InlineData("/tmp/run1", null, null, null, "/tmp/run1", "/tmp/run1")]
    [InlineData(null, "/x/data", "/x/state", null, "/x/data/knockabout", "/x/state/knockabout")]
    public void Resolve_Environment_GivesFolders(string? dataDir, string? xdgData, string? xdgState, string? home, string data, string state)
    {
        var paths = DataPaths.Resolve(dataDir, xdgData, xdgState, home);
        Assert.Equal(new DataPaths(data, state), paths);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Resolve_NoHomeAndNoXdg_ThrowsWithAHint(string? home)
    {
        // Assert.Throws wants exactly ArgumentException; a derived type would fail.
        var e = Assert.Throws<ArgumentException>(() => DataPaths.Resolve(null, null, null, home));
        Assert.Contains("--data-dir", e.Message, StringComparison.Ordinal);
    }
}

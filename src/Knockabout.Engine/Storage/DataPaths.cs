namespace Knockabout.Engine.Storage;

/// <summary>
/// Where the game keeps its files: the data folder (the preferences) and the state folder (logs and
/// other run-to-run leftovers that may be lost). The host passes in the environment, so the rules
/// are testable without touching it.
/// </summary>
public sealed record DataPaths(string DataFolder, string StateFolder)
{
    public const string AppFolderName = "knockabout";

    /// <summary>
    /// The data folder is <c>$XDG_DATA_HOME/knockabout</c>, else <c>~/.local/share/knockabout</c>; the
    /// state folder is <c>$XDG_STATE_HOME/knockabout</c>, else <c>~/.local/state/knockabout</c>. A
    /// <paramref name="dataDir"/> (the <c>--data-dir</c> flag) replaces both. An XDG variable that is
    /// empty or relative is ignored, as the XDG base-directory rules require.
    /// </summary>
    /// <exception cref="ArgumentException">No folder can be made: no data dir, no usable XDG variable and no home.</exception>
    public static DataPaths Resolve(string? dataDir, string? xdgDataHome, string? xdgStateHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(dataDir))
            return new DataPaths(dataDir, dataDir);
        return new DataPaths(
            Folder(xdgDataHome, home, ".local", "share"),
            Folder(xdgStateHome, home, ".local", "state"));
    }

    private static string Folder(string? xdgValue, string? home, params string[] homeRelative)
    {
        if (!string.IsNullOrEmpty(xdgValue) && Path.IsPathFullyQualified(xdgValue))
            return Path.Combine(xdgValue, AppFolderName);
        if (string.IsNullOrWhiteSpace(home))
            throw new ArgumentException("There is no home folder to keep the game's files in; set HOME or pass --data-dir.", nameof(home));
        return Path.Combine([home, .. homeRelative, AppFolderName]);
    }
}

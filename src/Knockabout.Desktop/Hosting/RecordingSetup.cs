using Knockabout.Desktop.Platform;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Storage;
using Knockabout.Game.Services;
using Knockabout.Game.Weapons;

namespace Knockabout.Desktop.Hosting;

/// <summary>
/// The host's side of recordings: what a recording's start holds of a run about to begin, and the
/// scratch data folder a replay runs in (the recorded saves and remote configuration, so a replay
/// neither reads nor changes the player's).
/// </summary>
public static class RecordingSetup
{
    /// <summary>The start of a recording of the run: <paramref name="dataFolder"/>'s saves and remote configuration as they are now.</summary>
    public static RecordingStart Describe(HostOptions options, IReadOnlyList<string> args, int seed, string dataFolder, string contentFolder) => new()
    {
        Version = GameHost.Version,
        Seed = seed,
        Content = ContentVersion.Of(contentFolder),
        Arguments = args.ToArray(),
        Headless = options.Headless,
        Threads = options.Threads ?? 1,
        Weapon = options.Weapon?.ToString(),
        Scene = options.Scene,
        Level = options.Level?.ToString(),
        Saves = ReadIfThere(Path.Combine(dataFolder, FileKeyValueStore.FileName)),
        RemoteConfig = ReadIfThere(Path.Combine(dataFolder, LocalGameAnalytics.RemoteConfigFileName)),
        AdNetwork = ReadIfThere(Path.Combine(dataFolder, AdNetworkSettingsFile.FileName)),
        AdFlags = options.AdFlags,
        QuickStart = options.QuickStart,
    };

    /// <summary>The recorded weapon, or null; a name this game does not know is a fault of the recording.</summary>
    /// <exception cref="RecordingException">The recording names a weapon or a scene this game does not have.</exception>
    public static WeaponType? Check(RecordingStart start, string source)
    {
        if (start.Scene is { } scene && !HostOptions.KnownScenes.Contains(scene))
            throw new RecordingException($"{source}:1: scene '{scene}' is not known (known: {string.Join(", ", HostOptions.KnownScenes)})");
        if (start.Level is { } level && !(Enum.TryParse<Game.Flow.LevelName>(level, ignoreCase: false, out var parsed) && parsed.ToString() == level))
            throw new RecordingException($"{source}:1: level '{level}' is not a level name");
        if (start.Weapon is null)
            return null;
        foreach (var weapon in Enum.GetValues<WeaponType>())
        {
            if (weapon.ToString() == start.Weapon)
                return weapon;
        }
        throw new RecordingException($"{source}:1: weapon '{start.Weapon}' is not known");
    }

    /// <summary>Makes a fresh folder holding the recorded saves and remote configuration; the caller deletes it.</summary>
    public static string MakeReplayFolder(RecordingStart start)
    {
        var folder = Directory.CreateTempSubdirectory("knockabout-replay-").FullName;
        if (start.Saves is { } saves)
            File.WriteAllText(Path.Combine(folder, FileKeyValueStore.FileName), saves);
        if (start.RemoteConfig is { } config)
            File.WriteAllText(Path.Combine(folder, LocalGameAnalytics.RemoteConfigFileName), config);
        if (start.AdNetwork is { } adNetwork)
            File.WriteAllText(Path.Combine(folder, AdNetworkSettingsFile.FileName), adNetwork);
        return folder;
    }

    /// <summary>Warns when the game or its content is not what made the recording: the replay may then depart from it.</summary>
    public static void WarnOnChanges(RecordingStart start, string contentFolder)
    {
        if (start.Version != GameHost.Version)
            Log.Warning($"The recording was made by version {start.Version}, this is {GameHost.Version}: the replay may depart from it.");
        var content = ContentVersion.Of(contentFolder);
        if (content != start.Content)
            Log.Warning($"The content has changed since the recording ({start.Content}, now {content}): the replay may depart from it.");
    }

    public static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not delete the replay's scratch folder '{folder}': {e.Message}");
        }
    }

    private static string? ReadIfThere(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"'{path}' could not be read for the recording ({e.Message}); the replay starts without it.");
            return null;
        }
    }
}

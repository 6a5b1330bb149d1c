using Knockabout.Game.Flow;
using Knockabout.Game.Services;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Boot;

/// <summary>What the host tells the game at start-up.</summary>
public sealed record BootOptions
{
    /// <summary>No window: nothing is drawn and the clock is simulated.</summary>
    public bool Headless { get; init; }

    /// <summary>The player's data folder (saves, <c>analytics.jsonl</c>); none keeps analytics in the trace only.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The authored content (<c>data/</c>: level files and the level sequence); none uses the folder shipped with the program.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>A weapon to unlock and equip before the first frame (a tester's shortcut); none keeps the stored choice.</summary>
    public WeaponType? Weapon { get; init; }

    /// <summary>The device's local date and time when the run started; the reminders' fire times count from it on the run's real clock.</summary>
    public DateTimeOffset StartedAt { get; init; } = DateTimeOffset.UnixEpoch;

    /// <summary>
    /// Read <c>remote_config.json</c> again whenever it changes while the game runs. Off for a
    /// recorded or replayed run, which holds only the text the run started with.
    /// </summary>
    public bool WatchRemoteConfig { get; init; } = true;

    /// <summary>The ad services the ads managers talk to; none leaves every ad request on its no-ad path.</summary>
    public AdNetwork? AdNetwork { get; init; }

    /// <summary>
    /// The start-up runs its steps a twentieth of a second apart instead of a second (a tester's
    /// shortcut): the gameplay scene comes about a second after consent, as a test wants it.
    /// </summary>
    public bool QuickStart { get; init; }

    /// <summary>
    /// A tuner's shortcut: this level opens at once, without the chapter screen, and plays again
    /// after each completion; none plays the level sequence.
    /// </summary>
    public LevelName? Level { get; init; }

    /// <summary>
    /// In the window: a level file (or a kit file) saved while its level is on screen is read
    /// again and the level rebuilt. Off headless and for a recorded or replayed run.
    /// </summary>
    public bool WatchLevelFiles { get; init; }
}

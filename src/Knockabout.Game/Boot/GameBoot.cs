using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;
using Knockabout.Game.Content;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using Knockabout.Game.Services;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Boot;

/// <summary>
/// The game's start-up, called by the host once the runtime exists: registers the two scenes and
/// loads the splash scene, which moves on to the gameplay scene by itself.
/// </summary>
public static class GameBoot
{
    public const string SplashScene = "Splash";
    public const string GameplayScene = "Gameplay";

    /// <summary>Makes <paramref name="runtime"/> current, registers the scenes and loads <see cref="SplashScene"/> at once.</summary>
    public static void Configure(Runtime runtime, BootOptions options)
    {
        runtime.MakeCurrent();
        // In-memory switches start at their defaults in every run, also a second run in one process.
        UserPrefs.ResetSwitches();
        AdsManager.ResetStatics();
        if (options.Weapon is { } weapon)
            EquipForTesting(weapon);
        SoundLibrary.WarmInBackground();
        if (options.DataFolder is { } data)
            AnalyticsLog.Current.UseDataFolder(data);
        var contentFolder = options.ContentFolder ?? LevelCatalogue.DefaultContentFolder;
        UseKeys(contentFolder);
        var catalogue = GameContent.RegisterAll(runtime, contentFolder);
        var reminders = ReadReminders(contentFolder);
        runtime.Scenes.Register(SplashScene, _ => BuildSplash(options, reminders));
        runtime.Scenes.Register(GameplayScene, _ => BuildGameplay(options, catalogue, contentFolder));
        runtime.Scenes.LoadSceneNow(SplashScene);
    }

    /// <summary>The gameplay scene over the level sequence, or over the one level of <see cref="BootOptions.Level"/>, opened at once.</summary>
    private static void BuildGameplay(BootOptions options, LevelCatalogue catalogue, string contentFolder)
    {
        var sequence = catalogue.Sequence;
        var atOnce = false;
        if (options.Level is { } level)
        {
            if (catalogue.Levels.Any(l => l.Name == level.ToString()))
            {
                sequence = new Game.Flow.LevelsData([level]);
                atOnce = true;
            }
            else
                Log.Error($"--level {level}: its level file has faults (reported above); playing the level sequence instead.");
        }
        var scene = Game.Flow.GameplayScene.Build(sequence);
        scene.GameManager.openLevelAtOnce = atOnce;
        if (options.WatchLevelFiles)
            LevelFileWatcher.Watch(contentFolder);
    }

    /// <summary>
    /// Reads the service identifiers of <c>keys.json</c>: each fault is logged, and an identifier
    /// that is wrong or missing stays empty while the others apply.
    /// </summary>
    public static void UseKeys(string contentFolder)
    {
        var keys = GameKeysFile.ReadFolder(contentFolder);
        foreach (var e in keys.Errors)
            Log.Error(e.ToString());
        GameKeys.Use(keys.Value ?? GameKeyValues.None);
    }

    /// <summary>The reminders of <c>notifications.json</c>; each fault is logged and its entry left out.</summary>
    private static List<NotificationData> ReadReminders(string contentFolder)
    {
        var reminders = NotificationsFile.ReadFolder(contentFolder);
        foreach (var e in reminders.Errors)
            Log.Error(e.ToString());
        return reminders.Value ?? [];
    }

    /// <summary>
    /// The notification manager over the stand-in that keeps the schedule in
    /// <c>notifications.json</c> of the data folder; the start-up schedules it
    /// (<see cref="MobileNotificationManager.SetDefaultNotification"/>).
    /// </summary>
    private static void StartNotifications(BootOptions options, List<NotificationData> reminders)
    {
        var manager = new SceneObject(nameof(MobileNotificationManager)).AddComponent<MobileNotificationManager>();
        manager.notificationData = reminders;
        manager.startedAt = options.StartedAt;
        manager.service = new LocalNotificationFile(options.DataFolder is { } data ? Path.Combine(data, LocalNotificationFile.FileName) : null);
    }

    /// <summary>Unlocks and equips <paramref name="weapon"/> in the store, as a purchase followed by a choice would.</summary>
    public static void EquipForTesting(WeaponType weapon)
    {
        UserPrefs.SetValue(Constants.UNLOCKED_WEAPON_KEY + weapon, true);
        UserPrefs.SetValue(Constants.EQUIPPED_WEAPON_KEY, weapon.ToString());
        Log.Info($"Weapon {weapon} unlocked and equipped (--weapon).");
    }

    private static void BuildSplash(BootOptions options, List<NotificationData> reminders)
    {
        new SceneObject(nameof(UserPrefs)).AddComponent<UserPrefs>();
        StartNotifications(options, reminders);
        SplashScreen.Build();
        StartServices(options);
    }

    /// <summary>The two ads managers over the host's ad services, their screens, and the service start-up over them.</summary>
    private static void StartServices(BootOptions options)
    {
        var network = options.AdNetwork;
        var plugins = new SceneObject(nameof(PluginsManager));
        var adsObject = new SceneObject(nameof(AdsManager));
        var ads = adsObject.AddComponent<AdsManager>();
        var admob = new SceneObject(nameof(AdsManagerAdmob)).AddComponent<AdsManagerAdmob>();
        ads.sdk = network?.Mediation;
        ads.reachability = network?.Reachability;
        admob.sdk = network?.AppOpen;
        admob.reachability = network?.Reachability;
        AdsOverlay.Build(ads);
        // After the managers: what the network reports in a frame is acted on in the next, as on a device.
        if (network?.Mediation is SimulatedAdNetwork simulated)
        {
            TestAdPresenter.Install(simulated.Install());
            Switchboard.Install(simulated);
        }
        var startUp = plugins.AddComponent<PluginsManager>();
        startUp.adsManager = ads;
        startUp.adsManagerAdmob = admob;
        startUp.gameplayScene = GameplayScene;
        UseRemoteConfig(options.DataFolder, options.WatchRemoteConfig);
        if (options.QuickStart)
            startUp.stepSeconds = QuickStepSeconds;
    }

    /// <summary>
    /// Points the GameAnalytics stand-in at the remote configuration file of the data folder: read
    /// when the start-up starts the service and, unless told otherwise, again whenever it changes.
    /// </summary>
    private static void UseRemoteConfig(string? dataFolder, bool watchRemoteConfig)
    {
        if (dataFolder is not null && GAManager.Instance.service is LocalGameAnalytics local)
        {
            local.RemoteConfigPath = Path.Combine(dataFolder, LocalGameAnalytics.RemoteConfigFileName);
            local.WatchesRemoteConfig = watchRemoteConfig;
        }
    }

    /// <summary>Seconds between the start-up's steps with <see cref="BootOptions.QuickStart"/>.</summary>
    public const float QuickStepSeconds = 0.05f;
}

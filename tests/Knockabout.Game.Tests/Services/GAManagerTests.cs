/*
 * Tests the two analytics managers and how remote configuration reaches UserPrefs. The constructor
 * puts a recorder on the runtime and a LocalGameAnalytics behind GAManager, so sent events can be
 * read from _trace and configuration can be pushed through _service. InitGA has to run before
 * configuration is pushed, because that is when the manager starts to react to the service.
 * SlowService replaces the local service where the values must arrive without a notification.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Prefs;
using Knockabout.Game.Services;

namespace Knockabout.Game.Tests.Services;

[Collection(GameStateCollection.Name)]
public sealed class GAManagerTests : GameTestBase
{
    private readonly TraceRecorder _trace = new();
    private readonly LocalGameAnalytics _service = new();

    public GAManagerTests()
    {
        Runtime.Trace = _trace;
        GAManager.Instance.service = _service;
    }

    /// <summary>
    /// Looks the instance up at each use instead of holding one in a field, so it follows whatever
    /// Instance returns at that moment.
    /// </summary>
    private static GAManager GA => GAManager.Instance;

    [Fact]
    public void Instance_MadeOnFirstUseOnItsOwnObjectThatSurvivesSceneLoads()
    {
        var ga = GAManager.Instance;

        Assert.Same(ga, GAManager.Instance);
        Assert.Equal(nameof(GAManager), ga.Name);
        // Living in the persistent scene is what keeps the object when other scenes are loaded or
        // unloaded.
        Assert.Equal(Runtime.Scenes.PersistentScene, ga.SceneObject.Scene);
        Assert.Equal(nameof(FirebaseAnalyticsManager), FirebaseAnalyticsManager.Instance.Name);
    }

    [Fact]
    public void Events_GoToTheTraceAndTheAnalyticsFile_OneJsonObjectALine()
    {
        var folder = Directory.CreateTempSubdirectory("knockabout-analytics").FullName;
        try
        {
            // The log must point at the temporary folder before InitGA, since that call already
            // writes the first event, GameStart.
            AnalyticsLog.Current.UseDataFolder(folder);

            GA.InitGA();
            GA.NewDesignEvent("Gameplay:Level:1:Start");
            GA.NewErrorEvent("Boom");
            GA.LogProgressionEvent(GAProgressionStatus.Complete, "Levels", "Episode1", "Level1", 0);

            // The ids show how each call is encoded: an error gets the prefix DebugError, and a
            // progression joins its status and three parts with colons. The score is not part of
            // the id.
            var ids = new[] { "GameStart", "Gameplay:Level:1:Start", "DebugError:Boom", "Complete:Levels:Episode1:Level1" };
            Assert.Equal(ids, _trace.Analytics.Select(a => a.Id));
            var lines = File.ReadAllLines(Path.Combine(folder, AnalyticsLog.FileName));
            // Parsing each line on its own proves that no event spans two lines or shares one.
            Assert.Equal(ids, lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()));
            Assert.Contains("\"analytics\":\"progression\"", lines[3], StringComparison.Ordinal);
            Assert.Contains("\"progression03\":\"Level1\"", lines[3], StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Line_NumberThatIsNotFinite_IsWrittenAsNullInsteadOfFailingTheEvent()
    {
        // A value divided by zero somewhere upstream must not take the event (or the game) down.
        var line = AnalyticsLog.Current.Line("design", "Gameplay:Score", new Dictionary<string, object?> { ["value"] = float.NaN, ["level"] = 3 });

        // JSON has no literal for NaN, so the line would not parse here if the number had been
        // written as it is.
        var root = System.Text.Json.JsonDocument.Parse(line).RootElement;
        Assert.Equal(System.Text.Json.JsonValueKind.Null, root.GetProperty("value").ValueKind);
        Assert.Equal(3, root.GetProperty("level").GetInt32());
    }

    /// <summary>
    /// Text that is not a number switches the setting off instead of keeping the old value, so
    /// "abc" ends like "0", and 2 counts as on.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("2", true)]
    [InlineData("abc", false)]
    public void RemoteConfig_CanShowAO_IsOnForAnyNumberButZero(string value, bool on)
    {
        GA.InitGA();

        _service.SetRemoteConfig(new Dictionary<string, string> { ["canShowAO"] = value });

        Assert.Equal(on, UserPrefs.canShowAppOpen);
    }

    [Fact]
    public void RemoteConfig_MissingKeysKeepTheirValues_BadLanchAOKeepsItsOwnAndTheRestApply()
    {
        // Set to distinct values before the update, so a missing key that wrote a default over
        // them would be noticed.
        UserPrefs.interstitialAdAfterLvl = 7;
        UserPrefs.appOpenFirstLaunch = 3;
        UserPrefs.canShowLoadingiAd = true;
        GA.InitGA();

        using var log = Log.Capture();
        // The value "x" for lanchAO cannot be read as a number. It must leave appOpenFirstLaunch
        // at 3 without stopping the keys beside it.
        _service.SetRemoteConfig(new Dictionary<string, string> { ["lanchAO"] = "x", ["iAdDelay"] = "45", ["canShowBanner"] = "0" });

        Assert.Equal(7, UserPrefs.interstitialAdAfterLvl);
        Assert.Equal(3, UserPrefs.appOpenFirstLaunch);
        Assert.Equal(45, UserPrefs.iAdDelay);
        Assert.False(UserPrefs.canShowBanner);
        Assert.True(UserPrefs.canShowLoadingiAd);
        // The order of the messages is checked too. Settings whose keys were missing are still
        // logged, with the value they kept, such as 7 for the level.
        Assert.Equal(
            ["QB >> RemoteConfig canShowAO value : 1", "QB >> RemoteConfig canShowBanner value : 0", "QB >> RemoteConfig AdAfter Level : 7",
             "QB >> RemoteConfig iAdDelay Time : 45", "QB >> RemoteConfig canShowLoadingiAd : 1"],
            log.Lines.Select(l => l.Message).Where(m => m.StartsWith("QB >> RemoteConfig", StringComparison.Ordinal)));
    }

    [Fact]
    public void RemoteConfig_NotReadyAtTheFirstReport_AppliedFifteenSecondsLaterWithoutAnotherReport()
    {
        var slow = new SlowService();
        GA.service = slow;
        GA.InitGA();

        // This report comes while Ready is false, so the manager cannot apply anything yet and has
        // to look again by itself.
        GA.OnGACongfigValueUpdated();
        slow.Ready = true;
        // The two waits bracket the retry: nothing applied after 14.9 s, applied by 15.1 s.
        TickSeconds(14.9f);
        Assert.NotEqual(99, UserPrefs.iAdDelay);
        TickSeconds(0.2f);

        Assert.Equal(99, UserPrefs.iAdDelay);
    }

    [Fact]
    public void Firebase_BeforeItStarted_WarnsAndSendsNothing_AfterwardsSendsTheParameters()
    {
        using (var log = Log.Capture())
        {
            FirebaseAnalyticsManager.Instance.LogEvent("iad_show", "iadShow", 1);
            Assert.Equal([FirebaseAnalyticsManager.NotInitializedMessage], log.Warnings);
        }
        Assert.Empty(_trace.Analytics);

        FirebaseAnalyticsManager.isFirebaseInitialized = true;
        FirebaseAnalyticsManager.Instance.LogEvent("SessionStart", "session", "start");

        // Exactly one event also proves that iad_show, refused before the start, was dropped and
        // not queued for later.
        var e = Assert.Single(_trace.Analytics);
        Assert.Equal(("firebase", "SessionStart", (object?)"start"), (e.Kind, e.Id, e.Fields!["session"]));
    }

    /// <summary>A service whose remote configuration arrives without telling anyone.</summary>
    private sealed class SlowService : IGameAnalyticsService
    {
        public bool Ready { get; set; }

        public bool IsInitialized => true;

        /// <summary>
        /// Subscriptions are thrown away, so the manager can learn of the values only by asking
        /// again.
        /// </summary>
        public event Action? OnRemoteConfigsUpdated { add { } remove { } }

        public void Initialize(string gameKey, string secretKey)
        {
        }

        public void NewDesignEvent(string eventId)
        {
        }

        public void NewProgressionEvent(GAProgressionStatus status, string progression01, string progression02, string progression03, int score)
        {
        }

        public void NewAdEvent(GAAdAction adAction, GAAdType adType, string adSdkName, string adPlacement)
        {
        }

        public bool IsRemoteConfigsReady() => Ready;

        /// <summary>
        /// Answers 99 even while Ready is false. A manager that skipped IsRemoteConfigsReady would
        /// therefore apply it too early and fail the test.
        /// </summary>
        public string GetRemoteConfigsValueAsString(string key, string defaultValue) => key == "iAdDelay" ? "99" : defaultValue;
    }
}

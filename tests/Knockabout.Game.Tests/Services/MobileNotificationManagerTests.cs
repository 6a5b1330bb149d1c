/*
 * Checks how MobileNotificationManager turns its list of reminders into scheduled local
 * notifications, and how NotificationsFile reads such a list from JSON. The manager tests spawn a
 * manager with a chosen start time and entries, call SetDefaultNotification, then advance the
 * simulated clock so that the delayed sends take place. Each send passes through Recording, which
 * notes it in _sent before handing it to a LocalNotificationFile in a temporary folder, so both
 * the moment of sending and the JSON on disk can be checked.
 */
using System.Text.Json;
using Knockabout.Engine.Time;
using Knockabout.Game.Content;
using Knockabout.Game.Services;

namespace Knockabout.Game.Tests.Services;

[Collection(GameStateCollection.Name)]
public sealed class MobileNotificationManagerTests : GameTestBase
{
    /// <summary>
    /// The fixed offset of two hours keeps the expected fire times independent of the time zone of
    /// the machine running the test.
    /// </summary>
    private static readonly DateTimeOffset s_start = new(2026, 3, 1, 9, 30, 0, TimeSpan.FromHours(2));

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("knockabout-notifications");
    private readonly List<(float At, LocalNotification Notification, string Channel)> _sent = [];

    private string FilePath => Path.Combine(_dir.FullName, LocalNotificationFile.FileName);

    private static NotificationData Entry(string id, float hours, bool repeat, params string[] messages)
        => new() { id = id, intervalInHours = hours, isRepeat = repeat, messages = [.. messages] };

    /// <summary>
    /// Fills in the entries, start time and service that SetDefaultNotification works with, so it
    /// has to come before that call. The lambda reads Time.GameTime when it runs, which makes At
    /// the moment of the send and not of the setup.
    /// </summary>
    private MobileNotificationManager NewManager(DateTimeOffset startedAt, params NotificationData[] entries)
    {
        var manager = Spawn<MobileNotificationManager>();
        manager.notificationData = [.. entries];
        manager.startedAt = startedAt;
        manager.service = new Recording(new LocalNotificationFile(FilePath), (n, c) => _sent.Add((Time.GameTime, n, c)));
        return manager;
    }

    /// <summary>
    /// Sends are spaced by position in the list: the first entry goes out 1 second after the call,
    /// the second 3 seconds later, at 4. Repeated calls, before or after those sends, must add
    /// nothing, so _sent still holds two after 20 seconds.
    /// </summary>
    [Fact]
    public void SetDefaultNotification_TwoEntries_SentAtOneAndFourSeconds_OncePerRun()
    {
        var manager = NewManager(s_start, Entry("a", 24, true, "one"), Entry("b", 72, false, "two"));
        Tick();
        var calledAt = Time.GameTime;

        manager.SetDefaultNotification();
        manager.SetDefaultNotification();
        TickSeconds(10);
        manager.SetDefaultNotification();
        TickSeconds(10);

        Assert.Equal(["a", "b"], _sent.Select(s => s.Channel));
        Assert.Equal(1f, _sent[0].At - calledAt, 0.02f);
        Assert.Equal(4f, _sent[1].At - calledAt, 0.02f);
    }

    [Fact]
    public void Repeating24HourEntry_FiresADayAfterNow_AndEveryDay_WrittenToTheFile()
    {
        var manager = NewManager(s_start, Entry("daily", 24, true, "Come back!"));
        TickSeconds(2);
        // The send comes 1 second after the call and the fire time counts from that send: with
        // about 2 seconds already run, it is close to 09:30:03 on the next day.
        var realAtSend = Time.RealtimeSinceStartup + 1f;

        manager.SetDefaultNotification();
        TickSeconds(1.5f);

        var (_, n, _) = Assert.Single(_sent);
        Assert.Equal(s_start + TimeSpan.FromSeconds(realAtSend) + TimeSpan.FromHours(24), n.FireTime, TimeSpan.FromMilliseconds(50));
        Assert.Equal(TimeSpan.FromHours(24), n.RepeatInterval);
        Assert.Equal(("Knockabout", "Come back!", "app_icon", "FromNotification"), (n.Title, n.Text, n.SmallIcon, n.IntentData));
        Assert.Equal(68f / 255f, n.Color.Y);

        // The file is read back too, because the recorded object shows what was passed to the
        // service, not what was stored.
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        var written = Assert.Single(doc.RootElement.GetProperty("notifications").EnumerateArray());
        Assert.Equal(n.FireTime, DateTimeOffset.Parse(written.GetProperty("firesAt").GetString()!, System.Globalization.CultureInfo.InvariantCulture), TimeSpan.FromMilliseconds(1));
        Assert.Equal(24, written.GetProperty("repeatHours").GetDouble());
        var channel = Assert.Single(doc.RootElement.GetProperty("channels").EnumerateArray());
        Assert.Equal(("daily", "Default Channel", "High"), (channel.GetProperty("id").GetString(), channel.GetProperty("name").GetString(), channel.GetProperty("importance").GetString()));
    }

    /// <summary>
    /// The old reminder is dropped early in the new run, before its replacement is sent, so one
    /// frame in the file holds none. The replacement then counts 24 hours from 14:30, the new
    /// start, not from 09:30.
    /// </summary>
    [Fact]
    public void NextStartBeforeTheFireTime_CancelsThePendingOne_AndSchedulesAFreshOneFromTheNewStart()
    {
        NewManager(s_start, Entry("daily", 24, true, "Come back!")).SetDefaultNotification();
        TickSeconds(2);
        Assert.Single(_sent);

        StartNextRun();
        var later = s_start + TimeSpan.FromHours(5);
        NewManager(later, Entry("daily", 24, true, "Come back!")).SetDefaultNotification();
        Tick();
        using (var cancelled = JsonDocument.Parse(File.ReadAllText(FilePath)))
            Assert.Empty(cancelled.RootElement.GetProperty("notifications").EnumerateArray());
        TickSeconds(2);

        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        var only = Assert.Single(doc.RootElement.GetProperty("notifications").EnumerateArray());
        var firesAt = DateTimeOffset.Parse(only.GetProperty("firesAt").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(later + TimeSpan.FromHours(24), firesAt, TimeSpan.FromSeconds(2));
    }

    /// <summary>
    /// A skipped entry still uses up its place: "b" goes out at 4 seconds, as second in the list,
    /// and does not move up to 1.
    /// </summary>
    [Fact]
    public void EntryWithoutMessages_IsSkipped_TheNextKeepsItsTime()
    {
        var manager = NewManager(s_start, Entry("empty", 24, false), Entry("b", 1, false, "x", "y"));
        Tick();
        var calledAt = Time.GameTime;

        manager.SetDefaultNotification();
        TickSeconds(6);

        var sent = Assert.Single(_sent);
        Assert.Equal("b", sent.Channel);
        Assert.Equal(4f, sent.At - calledAt, 0.02f);
        Assert.Null(sent.Notification.RepeatInterval);
        Assert.Contains(sent.Notification.Text, new[] { "x", "y" });
    }

    [Fact]
    public void ShippedReminders_AreReadWithoutFaults()
    {
        var result = NotificationsFile.ReadFolder(LevelCatalogue.DefaultContentFolder);

        Assert.Empty(result.Errors);
        Assert.NotEmpty(result.Value!);
        Assert.All(result.Value!, e => Assert.NotEmpty(e.messages));
    }

    /// <summary>
    /// A fault in one field leaves out the entire entry, and the error names the file, then the
    /// path to the value with zero-based indexes. In the last case a single empty message is enough
    /// to drop the entry.
    /// </summary>
    [Theory]
    [InlineData("""{ "notifications": [ { "id": "a", "intervalInHours": 0, "messages": ["x"] } ] }""", "$.notifications[0].intervalInHours: must be above 0")]
    [InlineData("""{ "notifications": [ { "id": "a", "messages": ["x"] } ] }""", "$.notifications[0].intervalInHours: is required")]
    [InlineData("""{ "notifications": [ { "intervalInHours": 1, "messages": ["x"] } ] }""", "$.notifications[0].id: is required")]
    [InlineData("""{ "notifications": [ { "id": "a", "intervalInHours": 1, "messages": [""] } ] }""", "$.notifications[0].messages[0]: expected a non-empty string")]
    public void NotificationsFile_FaultyEntry_ReportedAndLeftOut(string json, string error)
    {
        var result = NotificationsFile.Read("notifications.json", json);

        Assert.StartsWith("notifications.json: " + error, Assert.Single(result.Errors).ToString(), StringComparison.Ordinal);
        Assert.Empty(result.Value!);
    }

    /// <summary>
    /// The folder is deleted after the base class has finished, and recursively because a plain
    /// delete refuses a folder that still holds files.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        _dir.Delete(recursive: true);
    }

    /// <summary>The file stand-in, with each send reported as it happens.</summary>
    private sealed class Recording(LocalNotificationFile inner, Action<LocalNotification, string> sent) : ILocalNotificationService
    {
        public void CancelAllNotifications() => inner.CancelAllNotifications();

        public void RegisterNotificationChannel(string id, string name, NotificationImportance importance, string description)
            => inner.RegisterNotificationChannel(id, name, importance, description);

        public void SendNotification(LocalNotification notification, string channelId)
        {
            // Noted before the write, so the send is in _sent even if writing the file throws.
            sent(notification, channelId);
            inner.SendNotification(notification, channelId);
        }
    }
}

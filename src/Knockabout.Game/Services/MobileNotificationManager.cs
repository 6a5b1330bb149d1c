using System.Collections;
using System.Globalization;
using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;

namespace Knockabout.Game.Services;

/// <summary>
/// Schedules the reminder notifications once per run: the previous run's schedule is cancelled and
/// each configured entry is sent, 3 s apart, to fire its interval after now (and to repeat at it
/// when so configured). A reminder therefore reaches the player only if the game stays unopened
/// that long. "Now" is the device's local time at the run's start plus the run's real seconds, so
/// a run's schedule depends on nothing but its start.
/// </summary>
public sealed class MobileNotificationManager : SingletonBehaviour<MobileNotificationManager>
{
    public const string ChannelName = "Default Channel";
    public const string ChannelDescription = "Generic notifications";
    public const string Icon = "app_icon";
    public const string IntentData = "FromNotification";

    /// <summary>Red 1, green and blue 68/255, opaque.</summary>
    public static readonly Vector4 Color = new(1f, 68f / 255f, 68f / 255f, 1f);

    /// <summary>The reminders, in the order they are scheduled.</summary>
    public List<NotificationData> notificationData = [];

    /// <summary>Set once scheduling has run in this run.</summary>
    public bool isNotificationsSet;

    /// <summary>The device's notification service; none schedules nothing.</summary>
    public ILocalNotificationService? service;

    /// <summary>The device's local date and time when the run started.</summary>
    public DateTimeOffset startedAt;

    // The schedule runs over several seconds; the gameplay scene may load meanwhile.
    protected override bool SurvivesSceneLoads => true;

    /// <summary>The device's local time now, on the run's real clock.</summary>
    public DateTimeOffset LocalNow => startedAt + TimeSpan.FromSeconds(Time.RealtimeSinceStartup);

    /// <summary>Cancels what the last run scheduled and schedules every entry, once per run; called by the start-up.</summary>
    public void SetDefaultNotification()
    {
        if (isNotificationsSet)
            return;
        isNotificationsSet = true;
        service?.CancelAllNotifications();
        StartRoutine(ScheduleAll());
    }

    private IEnumerator ScheduleAll()
    {
        yield return new WaitForSeconds(1f);
        foreach (var entry in notificationData.ToArray())
        {
            CreateAndroidNotification(entry);
            yield return new WaitForSeconds(3f);
        }
    }

    /// <summary>Schedules one entry with one of its messages, picked at random; an entry with no message is skipped.</summary>
    public void CreateAndroidNotification(NotificationData entry)
    {
        if (entry.messages.Count == 0)
            return;
        var message = entry.messages[Runtime.Random.Index(entry.messages.Count)];
        Log.Info(string.Format(CultureInfo.InvariantCulture, "QB >> sending default notification call: {0} After {1} Hours", message, entry.intervalInHours));
        if (service is null)
            return;
        service.RegisterNotificationChannel(entry.id, ChannelName, NotificationImportance.High, ChannelDescription);
        var interval = TimeSpan.FromHours(entry.intervalInHours);
        service.SendNotification(
            new LocalNotification(GameInfo.Title, message, Color, Icon, Icon, IntentData, LocalNow + interval, entry.isRepeat ? interval : null),
            entry.id);
    }
}

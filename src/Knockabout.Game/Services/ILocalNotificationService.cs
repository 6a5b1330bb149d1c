namespace Knockabout.Game.Services;

/// <summary>What the game needs of the device's local-notification service.</summary>
public interface ILocalNotificationService
{
    /// <summary>Cancels every notification this app has scheduled, delivered or not.</summary>
    void CancelAllNotifications();

    void RegisterNotificationChannel(string id, string name, NotificationImportance importance, string description);

    /// <summary>Schedules <paramref name="notification"/> on the registered channel <paramref name="channelId"/>.</summary>
    void SendNotification(LocalNotification notification, string channelId);
}

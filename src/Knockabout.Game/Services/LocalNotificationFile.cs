using System.Globalization;
using System.Text;
using System.Text.Json;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Storage;

namespace Knockabout.Game.Services;

#pragma warning disable RS0030 // The notification stand-in is one of the few classes whose job is a file.

/// <summary>
/// The desktop's stand-in for the device's notification service: what is scheduled is written
/// whole to <c>notifications.json</c> in the saves' folder after every change (a temporary file,
/// then a rename), with each notification's fire time in the device's local time. Cancelling
/// empties it. A file that cannot be written is reported once; the schedule stays in memory.
/// </summary>
public sealed class LocalNotificationFile : ILocalNotificationService
{
    public const string FileName = "notifications.json";

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly List<(string Id, string Name, NotificationImportance Importance, string Description)> _channels = [];
    private readonly List<(LocalNotification Notification, string Channel)> _scheduled = [];
    private bool _writeFailed;

    /// <param name="path">The file to keep the schedule in; null keeps it in memory only.</param>
    public LocalNotificationFile(string? path) => FilePath = path;

    public string? FilePath { get; }

    /// <summary>What is scheduled now, in the order it was sent.</summary>
    public IReadOnlyList<(LocalNotification Notification, string Channel)> Scheduled => _scheduled;

    public void CancelAllNotifications()
    {
        _scheduled.Clear();
        Write();
    }

    public void RegisterNotificationChannel(string id, string name, NotificationImportance importance, string description)
    {
        _channels.RemoveAll(c => c.Id == id);
        _channels.Add((id, name, importance, description));
    }

    public void SendNotification(LocalNotification notification, string channelId)
    {
        if (!_channels.Exists(c => c.Id == channelId))
            Log.Warning($"A notification was sent on the channel '{channelId}', which is not registered.");
        _scheduled.Add((notification, channelId));
        Write();
    }

    /// <summary>The file's text: the channels and every scheduled notification with its fire time.</summary>
    public string Text()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartArray("channels");
            foreach (var (id, name, importance, description) in _channels)
            {
                w.WriteStartObject();
                w.WriteString("id", id);
                w.WriteString("name", name);
                w.WriteString("importance", importance.ToString());
                w.WriteString("description", description);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("notifications");
            foreach (var (n, channel) in _scheduled)
            {
                w.WriteStartObject();
                w.WriteString("channel", channel);
                w.WriteString("title", n.Title);
                w.WriteString("text", n.Text);
                w.WriteString("firesAt", n.FireTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
                if (n.RepeatInterval is { } repeat)
                    w.WriteNumber("repeatHours", Math.Round(repeat.TotalHours, 6));
                else
                    w.WriteNull("repeatHours");
                w.WriteStartArray("color");
                foreach (var c in new[] { n.Color.X, n.Color.Y, n.Color.Z, n.Color.W })
                    w.WriteNumberValue(c);
                w.WriteEndArray();
                w.WriteString("smallIcon", n.SmallIcon);
                w.WriteString("largeIcon", n.LargeIcon);
                w.WriteString("intentData", n.IntentData);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    private void Write()
    {
        if (FilePath is null || _writeFailed)
            return;
        try
        {
            var target = FileProbe.WriteTarget(FilePath);
            if (FileProbe.KindOf(target) is FileKind.Directory or FileKind.Special)
                throw new IOException("it is not a regular file");
            var dir = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            // Whole or not at all: a reader never sees half a schedule.
            var temp = target + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(s_utf8.GetBytes(Text()));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            Log.Warning($"Scheduled notifications are no longer written to {FilePath}: {e.Message}");
        }
    }
}

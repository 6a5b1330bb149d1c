/*
 * Turns the reminder file into a list of NotificationData and a list of DataError; a missing or
 * unreadable file becomes an error, not an exception. ReadFolder finds the file and passes its
 * bytes to Read. The public Read overloads differ only in the parse step they hand to the private
 * one, which does the checking. JsonFields and the reader share one error list, and its length
 * before and after an entry decides whether that entry is kept.
 */
using System.Text.Json;
using Knockabout.Game.Services;

namespace Knockabout.Game.Content;

/// <summary>
/// Reads <c>notifications.json</c>, the reminders the game schedules at each start:
/// <c>{ "notifications": [ { "id": "daily", "intervalInHours": 24, "isRepeat": true, "messages": [ "…" ] } ] }</c>.
/// An entry with a fault is left out and the others are kept.
/// </summary>
public static class NotificationsFile
{
    public const string FileName = "notifications.json";

    /// <summary>Hours a reminder may wait at most: a year.</summary>
    public const float MaxIntervalHours = 24 * 366;

    /// <summary>
    /// Zero is outside the range, and 8784 hours (24 × 366) is its top.
    /// </summary>
    private static readonly Bounds s_interval = new(0f, MaxIntervalHours, ExclusiveMin: true);

    /// <summary>Reads <c>notifications.json</c> of <paramref name="contentFolder"/>; a missing file is a fault, and nothing is scheduled.</summary>
    public static DataReadResult<List<NotificationData>> ReadFolder(string contentFolder)
    {
        var path = Path.Combine(contentFolder, FileName);
        if (!JsonFields.Exists(path))
            return new DataReadResult<List<NotificationData>>([], [new DataError(FileName, "file", $"no reminders at {path}")]);
        try
        {
            return Read(FileName, JsonFields.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataReadResult<List<NotificationData>>([], [new DataError(FileName, "file", $"cannot be read: {e.Message}")]);
        }
    }

    public static DataReadResult<List<NotificationData>> Read(string fileName, string json) => Read(fileName, f => f.Parse(json));

    public static DataReadResult<List<NotificationData>> Read(string fileName, byte[] utf8) => Read(fileName, f => f.Parse(utf8));

    /// <summary>
    /// Takes the parse step as a delegate because JsonFields must exist, bound to the error list,
    /// before the text is parsed.
    /// </summary>
    private static DataReadResult<List<NotificationData>> Read(string fileName, Func<JsonFields, JsonDocument?> parse)
    {
        var errors = new List<DataError>();
        var f = new JsonFields(fileName, errors);
        using var doc = parse(f);
        var entries = new List<NotificationData>();
        if (doc is null || !f.Object(doc.RootElement, "$", "notifications"))
            return new DataReadResult<List<NotificationData>>(entries, errors);
        foreach (var (item, path) in f.Array(doc.RootElement, "$", "notifications", required: true))
        {
            // Taken afresh for each entry: if earlier ones left 2 errors, this one is kept only if
            // the count is still 2 at the end.
            var before = errors.Count;
            if (!f.Object(item, path, "id", "intervalInHours", "isRepeat", "messages"))
                continue;
            var id = f.String(item, path, "id", required: true);
            if (!JsonFields.TryGet(item, "intervalInHours", out _))
                f.Error(JsonFields.Child(path, "intervalInHours"), "is required");
            // The default of 0 does not reach the result, since an absent interval has just been
            // reported and that drops the entry.
            var interval = f.Float(item, path, "intervalInHours", 0f, s_interval);
            var repeat = f.Bool(item, path, "isRepeat", false);
            var messages = new List<string>();
            foreach (var (m, place) in f.Array(item, path, "messages", required: true))
            {
                // One bad message drops the whole entry, but the loop goes on so that each is
                // reported at its own place.
                if (m.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(m.GetString()))
                    messages.Add(m.GetString()!);
                else
                    f.Error(place, $"expected a non-empty string, found {JsonFields.Describe(m)}");
            }
            if (errors.Count == before && id is not null)
                entries.Add(new NotificationData { id = id, intervalInHours = interval, isRepeat = repeat, messages = messages });
        }
        return new DataReadResult<List<NotificationData>>(entries, errors);
    }
}

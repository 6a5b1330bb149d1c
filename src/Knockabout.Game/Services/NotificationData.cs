namespace Knockabout.Game.Services;

/// <summary>One configured reminder (authored in <c>data/notifications.json</c>).</summary>
public sealed class NotificationData
{
    /// <summary>The channel the reminder is sent on.</summary>
    public string id = "";

    /// <summary>Hours from scheduling to the first delivery, and the repeat interval.</summary>
    public float intervalInHours;

    public bool isRepeat;

    /// <summary>Candidate texts; one is picked at random each time the reminder is scheduled.</summary>
    public List<string> messages = [];
}

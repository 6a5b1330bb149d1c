namespace Knockabout.Game.Services;

/// <summary>How insistently a channel's notifications reach the player.</summary>
public enum NotificationImportance
{
    Low,
    Default,
    High,
}

using System.Numerics;

namespace Knockabout.Game.Services;

/// <summary>
/// One notification handed to the device's notification service: what it shows, when it first
/// fires (the device's local time) and, when it repeats, how often.
/// </summary>
public sealed record LocalNotification(
    string Title,
    string Text,
    Vector4 Color,
    string SmallIcon,
    string LargeIcon,
    string IntentData,
    DateTimeOffset FireTime,
    TimeSpan? RepeatInterval);

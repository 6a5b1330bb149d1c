namespace Knockabout.Desktop.Hosting;

/// <summary>A recording that cannot be played: missing, unreadable or not in the format, with where.</summary>
public sealed class RecordingException(string message) : Exception(message);

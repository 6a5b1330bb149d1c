namespace Knockabout.Desktop.Hosting;

/// <summary>A command line that cannot be run: an unknown flag, a missing or bad value.</summary>
public sealed class HostOptionsException(string message) : Exception(message);

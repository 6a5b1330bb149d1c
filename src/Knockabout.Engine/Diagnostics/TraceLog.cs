using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Diagnostics;

/// <summary>Writes to the current runtime's trace sink, if any.</summary>
public static class TraceLog
{
    /// <summary>True when the current runtime records a trace; lets callers skip building a payload.</summary>
    public static bool IsEnabled => Runtime.CurrentOrNull?.Trace is not null;

    public static void Channel(string channel, params object?[] payload)
    {
        var rt = Runtime.CurrentOrNull;
        rt?.Trace?.Channel(rt.Clock.FrameCount, rt.Clock.Time, channel, payload);
    }

    public static void Analytics(string kind, string id, IReadOnlyDictionary<string, object?>? fields = null)
    {
        var rt = Runtime.CurrentOrNull;
        rt?.Trace?.Analytics(rt.Clock.FrameCount, rt.Clock.Time, kind, id, fields);
    }
}

namespace Knockabout.Engine;

/// <summary>
/// Receives what the trace records: event-channel raises and analytics events. The runtime adds
/// the frame number and game time. Payload values are scene objects, components, numbers,
/// strings, booleans or enumeration values.
/// </summary>
public interface ITraceSink
{
    void Channel(int frame, float gameTime, string channel, IReadOnlyList<object?> payload);

    /// <summary>An analytics event: its kind ("design", "progression", "ad", "firebase", …), its id and extra fields.</summary>
    void Analytics(int frame, float gameTime, string kind, string id, IReadOnlyDictionary<string, object?>? fields);
}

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

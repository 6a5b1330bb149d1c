
namespace Knockabout.Engine.Diagnostics;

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

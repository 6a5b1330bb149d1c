using Knockabout.Engine.Diagnostics;

namespace Knockabout.Game.Tests;

/// <summary>A trace sink that keeps what it receives, for tests that read raises and analytics events.</summary>
public sealed class TraceRecorder : ITraceSink
{
    public List<(string Channel, object?[] Payload)> Channels { get; } = new();

    public List<(string Kind, string Id, IReadOnlyDictionary<string, object?>? Fields)> Analytics { get; } = new();

    public IEnumerable<string> ChannelNames => Channels.Select(c => c.Channel);

    /// <summary>Channel names and analytics ids in the one order they came in.</summary>
    public List<string> InOrder { get; } = new();

    public void Channel(int frame, float gameTime, string channel, IReadOnlyList<object?> payload)
    {
        Channels.Add((channel, payload.ToArray()));
        InOrder.Add(channel);
    }

    void ITraceSink.Analytics(int frame, float gameTime, string kind, string id, IReadOnlyDictionary<string, object?>? fields)
    {
        Analytics.Add((kind, id, fields));
        InOrder.Add(id);
    }
}

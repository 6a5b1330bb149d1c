using System.Collections.Immutable;

namespace Knockabout.Game.Services;

/// <summary>
/// The configured identifiers of one build, by their names in <c>keys.json</c>, and the devices
/// always served test ads. A name with no value reads as the empty string.
/// </summary>
public sealed class GameKeyValues
{
    public GameKeyValues(ImmutableDictionary<string, string> values, ImmutableArray<string> testDevices)
    {
        Values = values;
        TestDevices = testDevices;
    }

    /// <summary>Nothing configured: every identifier empty, no test device.</summary>
    public static GameKeyValues None { get; } = new(ImmutableDictionary<string, string>.Empty, []);

    public ImmutableDictionary<string, string> Values { get; }

    public ImmutableArray<string> TestDevices { get; }

    public string this[string name] => Values.TryGetValue(name, out var v) ? v : "";
}

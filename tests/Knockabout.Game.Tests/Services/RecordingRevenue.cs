/*
 * Stands in for the revenue services by keeping each event it is given in memory, while a test
 * sets the two initialized flags by hand to play a service that is up or down.
 */
using Knockabout.Game.Services;

namespace Knockabout.Game.Tests.Services;

/// <summary>Revenue destinations that record what they were sent and can be down.</summary>
public sealed class RecordingRevenue : IRevenueDestinations
{
    public bool IsFirebaseInitialized { get; set; } = true;

    public bool IsSolarEngineInitialized { get; set; } = true;

    public int FirebaseStartRequests { get; private set; }

    public int SolarStartRequests { get; private set; }

    public List<(string Name, IReadOnlyList<Parameter> Parameters)> Firebase { get; } = new();

    public List<IReadOnlyList<Parameter>> Solar { get; } = new();

    /// <summary>
    /// Only counts the request; IsFirebaseInitialized stays as the test set it.
    /// </summary>
    public void InitFirebase() => FirebaseStartRequests++;

    public void LogFirebaseEvent(string eventName, IReadOnlyList<Parameter> parameters) => Firebase.Add((eventName, parameters));

    public void InitSolarSDK() => SolarStartRequests++;

    public void TrackAdImpression(IReadOnlyList<Parameter> attributes) => Solar.Add(attributes);

    /// <summary>
    /// Takes the first match and throws if no parameter has that name.
    /// </summary>
    public static object? Value(IReadOnlyList<Parameter> list, string name) => list.First(p => p.Name == name).Value;
}

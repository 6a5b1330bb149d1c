namespace Knockabout.Desktop.Tests.Hosting;

/// <summary>Whole runs share the game's static state and the process-wide log, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HostRunCollection
{
    public const string Name = "HostRuns";
}

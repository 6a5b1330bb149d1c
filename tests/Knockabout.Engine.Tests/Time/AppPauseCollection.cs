namespace Knockabout.Engine.Tests.Time;

/// <summary>The app's pause flag is process-wide: its tests do not run beside each other.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppPauseCollection
{
    public const string Name = "App pause";
}

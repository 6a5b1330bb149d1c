namespace Knockabout.Engine.Tests.Scene;

/// <summary>
/// A singleton's instance slot is process-wide and every new runtime empties it: tests that hold a
/// singleton do not run beside tests that make runtimes.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SingletonCollection
{
    public const string Name = "Singletons";
}

namespace Knockabout.Game.Tests;

/// <summary>
/// Tests that touch the game's static state (event channels, the preferences' switches, singletons)
/// run one after another in this collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "GameState";
}

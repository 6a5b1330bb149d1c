namespace Knockabout.Game;

/// <summary>What the host tells the game at start-up.</summary>
public sealed record BootOptions
{
    /// <summary>No window: nothing is drawn and the clock is simulated.</summary>
    public bool Headless { get; init; }
}

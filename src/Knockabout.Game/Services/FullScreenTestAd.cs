namespace Knockabout.Game.Services;

/// <summary>A full-screen test ad on screen: its kind, the placement that asked, and its countdown in real seconds.</summary>
public sealed class FullScreenTestAd(TestAdKind kind, string placement, float seconds)
{
    public TestAdKind Kind { get; } = kind;

    public string Placement { get; } = placement;

    /// <summary>Real seconds left of the countdown; 0 once it has ended.</summary>
    public float Remaining { get; internal set; } = seconds;

    public bool CountdownDone => Remaining <= 0f;

    public bool Closed { get; internal set; }
}

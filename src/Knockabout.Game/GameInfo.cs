namespace Knockabout.Game;

/// <summary>The game assembly marker.</summary>
public static class GameInfo
{
    public const string Title = "Knockabout";
}

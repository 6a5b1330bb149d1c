namespace Knockabout.Game;

/// <summary>The shop tutorial as the level starts it (on the fourth level).</summary>
public interface IShopTutorial
{
    void StartTutorial();
}

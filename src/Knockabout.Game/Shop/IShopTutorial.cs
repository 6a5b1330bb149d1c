namespace Knockabout.Game.Shop;

/// <summary>The shop tutorial as the level starts it (on the fourth level) and as the idle prompt asks after it.</summary>
public interface IShopTutorial
{
    void StartTutorial();

    /// <summary>The tutorial is showing; the idle prompt waits meanwhile.</summary>
    bool IsTutorialActive { get; }
}

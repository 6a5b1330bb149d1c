namespace Knockabout.Game.Screens;

/// <summary>A panel the back key may close: it closes as its own close button does.</summary>
public interface IClosablePanel
{
    void Close();
}

using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Flow;

/// <summary>Small questions the weapons and aiming code ask before acting on a touch.</summary>
public static class Utility
{
    /// <summary>
    /// True when the pointer's current position (the primary touch) lies over a user-interface
    /// element of any canvas, so a tap on a button never fires a weapon. False before any canvas exists.
    /// </summary>
    public static bool IsPointerOverUI()
    {
        var ui = Runtime.Current.FindSystem<UISystem>();
        return ui is not null && ui.IsPointerOverUI();
    }
}

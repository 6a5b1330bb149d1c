using Knockabout.Engine.Scene;
using Knockabout.Game.Events;

namespace Knockabout.Game.Tests;

/// <summary>Raises the panel events on activation and deactivation, as every panel does.</summary>
public sealed class PanelEvents : Behaviour
{
    protected override void OnEnable() => EventManager.UIEvents.UI_Opened.Raise();

    protected override void OnDisable() => EventManager.UIEvents.UI_Closed.Raise();
}

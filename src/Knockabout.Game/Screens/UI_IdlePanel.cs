/*
 * Both buttons lead to Close, which destroys the scene object; listeners are added on enable and
 * removed on disable, so repeated enabling does not stack them, and an unset button is skipped
 * while Close stays callable through IClosablePanel.
 */
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Events;

namespace Knockabout.Game.Screens;

/// <summary>The idle prompt: either of its two buttons closes it.</summary>
public sealed class UI_IdlePanel : Behaviour, IClosablePanel
{
    public Button? closeBtn;
    public Button? yesBtn;

    protected override void OnEnable()
    {
        closeBtn?.OnClick.AddListener(Close);
        yesBtn?.OnClick.AddListener(Close);
        EventManager.UIEvents.UI_Opened.Raise();
    }

    protected override void OnDisable()
    {
        closeBtn?.OnClick.RemoveListener(Close);
        yesBtn?.OnClick.RemoveListener(Close);
        EventManager.UIEvents.UI_Closed.Raise();
    }

    public void Close() => SceneObject.Destroy();
}

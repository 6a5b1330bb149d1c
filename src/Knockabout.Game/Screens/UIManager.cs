using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Game.Events;
using Knockabout.Game.Flow;
using Knockabout.Game.Services;

namespace Knockabout.Game.Screens;

/// <summary>
/// Opens panels from their templates and counts the open ones. A panel raises
/// <c>UIEvents.UI_Opened</c> when it opens and <c>UIEvents.UI_Closed</c> when it closes; the count
/// falls 0.25 s of real time after a close, so the tap that closed a panel cannot reach the level.
/// </summary>
public sealed class UIManager : SingletonBehaviour<UIManager>
{
    public const int MaxOpenCount = 100;

    /// <summary>Real seconds a closed panel still counts as open.</summary>
    public const float CloseDelaySeconds = 0.25f;

    public CashManager? cashManager;

    public SceneObject? weaponBtn;

    public int uiOpenCount;

    /// <summary>Parent of the idle panel.</summary>
    public Transform? cashPanelParent;

    public bool IsUIOpen => uiOpenCount > 0;

    protected override void OnEnable()
    {
        EventManager.UIEvents.UI_Opened.Subscribe(IncreaseUICount);
        EventManager.UIEvents.UI_Closed.Subscribe(DecreaseUICount);
        Runtime.BackPressed += CloseTopPanel;
    }

    protected override void OnDisable()
    {
        EventManager.UIEvents.UI_Opened.Unsubscribe(IncreaseUICount);
        EventManager.UIEvents.UI_Closed.Unsubscribe(DecreaseUICount);
        Runtime.BackPressed -= CloseTopPanel;
    }

    /// <summary>Spawns the panel's template under this canvas; none (and an error) when the template is missing.</summary>
    public SceneObject? LoadPannel(UiPannels panel) => LoadPannel(panel, Transform);

    /// <summary>Spawns the panel's template under <paramref name="parent"/>; none (and an error) when the template is missing.</summary>
    public SceneObject? LoadPannel(UiPannels panel, Transform parent)
    {
        var name = panel.ToString();
        if (!Runtime.Templates.Has(name))
        {
            Log.Error($"No panel template named '{name}'.");
            return null;
        }
        return Runtime.Templates.Spawn(name, parent);
    }

    public void IncreaseUICount() => uiOpenCount = Math.Min(uiOpenCount + 1, MaxOpenCount);

    public void DecreaseUICount() => Tweens.DelayedCall(CloseDelaySeconds, () => uiOpenCount = Math.Clamp(uiOpenCount - 1, 0, MaxOpenCount), realTime: true).SetTarget(this);

    /// <summary>
    /// The back key: closes the panel drawn on top, when it is one the player may close (the level-fail
    /// panel runs to its end by itself). While an ad, the ads' own screens or the consent form are
    /// over the panels it does nothing: the panel under them may be waiting for the ad's reward.
    /// </summary>
    public void CloseTopPanel()
    {
        if (OverlayAbovePanels() is { } overlay)
        {
            Log.Info($"Back: ignored under the {overlay}");
            return;
        }
        var top = TopPanel(Transform);
        if (top is null)
            return;
        Log.Info($"Back: closing {((Behaviour)top).SceneObject.Name}");
        top.Close();
    }

    /// <summary>What covers the game's panels and takes every tap: a full-screen ad, the ads' waiting ring or try-again panel, or the consent form.</summary>
    private static string? OverlayAbovePanels()
    {
        if (ScreenServices.IsAdOpen)
            return "ad";
        if (AdsManager.Instance is { } ads && (ads.spinner is { ActiveInHierarchy: true } || ads.tryAgainPanel is { ActiveInHierarchy: true }))
            return "ads' screen";
        return ConsentDialog.Showing is not null ? "consent form" : null;
    }

    private static IClosablePanel? TopPanel(Transform parent)
    {
        var children = parent.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveInHierarchy || child.SceneObject.IsDestroyed)
                continue;
            if (child.SceneObject.GetComponent<IClosablePanel>() is { } panel && !((Behaviour)panel).IsDestroyed)
                return panel;
            if (TopPanel(child) is { } nested)
                return nested;
        }
        return null;
    }

    public void EnableWeaponBtn() => weaponBtn?.SetActive(true);

    protected override void OnDestroy()
    {
        Tweens.Kill(this);
        base.OnDestroy();
    }
}

using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using Knockabout.Game.Services;
using Knockabout.Game.Shop;

namespace Knockabout.Game.Flow;

/// <summary>
/// Opens the idle prompt when the player has not touched the screen for <c>UserPrefs.idleTime</c>
/// seconds (30 by default) of game time. An open panel, a full-screen ad, a tutorial or a finger on
/// the screen keeps the count at 0.
/// </summary>
public sealed class IdleManager : Behaviour
{
    /// <summary>Seconds since the last reason to stay awake.</summary>
    public float idleTime;

    /// <summary>The shop tutorial of the scene; found on the first frame when not set.</summary>
    public IShopTutorial? shopTutorial;

    protected override void Start() => shopTutorial ??= Runtime.FindFirst<IShopTutorial>();

    protected override void Update()
    {
        if (KeepsAwake())
        {
            idleTime = 0f;
            return;
        }
        idleTime += Time.DeltaTime;
        if (idleTime > UserPrefs.idleTime)
        {
            idleTime = 0f;
            if (UIManager.Instance is { } ui)
                ui.LoadPannel(UiPannels.UI_IdlePanel, ui.cashPanelParent ?? ui.Transform);
        }
    }

    private bool KeepsAwake()
        => UIManager.Instance is { IsUIOpen: true }
            || AdsManager.isAdOpen
            || AdsManagerAdmob.Instance is { isAdOpen: true }
            || TutorialOnboarding.isTutorialActive
            || shopTutorial is { IsTutorialActive: true }
            || Input.TouchCount > 0;
}

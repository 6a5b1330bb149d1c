namespace Knockabout.Game.Screens;

/// <summary>The panels; each name is also the name of the panel's template.</summary>
public enum UiPannels
{
    UI_SettingsPanel,
    UI_ShopPanel,
    UI_OTO,
    UI_ChapterSelection,
    UI_CashPanel,
    UI_IdlePanel,
    UI_LevelFail,
}

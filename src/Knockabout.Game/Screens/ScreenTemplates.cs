using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Content;
using Knockabout.Game.Shop;

namespace Knockabout.Game.Screens;

/// <summary>Registers the panel templates the screens build in code, each under its <see cref="UiPannels"/> name.</summary>
public static class ScreenTemplates
{
    /// <summary>Registers the panels; the chapter screen, the shop and the offers read the weapon table <paramref name="chapters"/>.</summary>
    public static void Register(Resources templates, ChapterList chapters)
    {
        templates.Register(nameof(UiPannels.UI_SettingsPanel), SettingsScreen.Build);
        templates.Register(nameof(UiPannels.UI_ChapterSelection), parent => ChapterSelectionScreen.Build(parent, chapters));
        templates.Register(nameof(UiPannels.UI_LevelFail), PanelScreens.BuildLevelFail);
        templates.Register(nameof(UiPannels.UI_IdlePanel), PanelScreens.BuildIdle);
        templates.Register(nameof(UiPannels.UI_CashPanel), PanelScreens.BuildCash);
        templates.Register(nameof(UiPannels.UI_ShopPanel), parent => ShopScreen.Build(parent, chapters));
        templates.Register(nameof(UiPannels.UI_OTO), parent => OneTimeOfferScreen.Build(parent, chapters));
        templates.Register(RandomWeaponScreen.TemplateName, parent => RandomWeaponScreen.Build(parent, chapters));
    }

    /// <summary>Reads the chapters of <paramref name="contentFolder"/>; a missing or broken file is logged and every weapon is listed instead.</summary>
    public static ChapterList LoadChapters(string contentFolder)
    {
        var result = ReadChapters(contentFolder);
        foreach (var e in result.Errors)
            Log.Error(e.ToString());
        if (result.Value is { } list)
            return list;
        Log.Warning($"The chapter screen lists every weapon, with no level unlocks, until {ChapterList.FileName} is fixed.");
        return ChapterList.EveryWeapon;
    }

    /// <summary>Reads <c>chapters.json</c> of <paramref name="contentFolder"/>; a missing file is a fault too.</summary>
    public static DataReadResult<ChapterList> ReadChapters(string contentFolder)
    {
        var path = Path.Combine(contentFolder, ChapterList.FileName);
        return JsonFields.Exists(path)
            ? ChapterList.ReadFile(path)
            : new DataReadResult<ChapterList>(null, [new DataError(ChapterList.FileName, "file", $"no chapter list at {path}")]);
    }
}

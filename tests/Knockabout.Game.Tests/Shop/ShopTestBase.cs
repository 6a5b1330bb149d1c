using Knockabout.Engine.Scene;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using Knockabout.Game.Shop;
using Knockabout.Game.Tests.Screens;
using Knockabout.Game.Weapons;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Shop;

/// <summary>The gameplay scene over a small weapon table: the candy rope, the punch, the whip at 500 and the slime gun, the last three on offer.</summary>
public abstract class ShopTestBase : ScreenTestBase
{
    public const int WhipPrice = 500;

    protected static readonly ChapterList Table = new([
        new Chapter(WeaponType.CandyRope, "Candy Rope", 0) { Price = 0 },
        new Chapter(WeaponType.Punch, "Punch", null) { Price = 300, InRandomWeapon = true, InOneTimeOffer = true },
        new Chapter(WeaponType.Whip, "Whip", null) { Price = WhipPrice, InRandomWeapon = true, InOneTimeOffer = true },
        new Chapter(WeaponType.SlimeGun, "Slime Gun", null) { Price = 900, InRandomWeapon = true, InOneTimeOffer = true },
        new Chapter(WeaponType.None, "Coming Soon", null),
    ]);

    protected UserPrefs Prefs => UserPrefs.Instance!;

    protected WeaponsManager Rig => Runtime.FindFirst<WeaponsManager>()!;

    /// <summary>The scene with the level for <paramref name="levelsPlayed"/> on screen (the chapter screen closed) and <paramref name="cash"/>.</summary>
    protected GameplayScene PlayLevel(int levelsPlayed, int cash = 0, ChapterList? table = null)
    {
        UserPrefs.LevelsPlayed = levelsPlayed;
        UserPrefs.totalCash = cash;
        ScreenTemplates.Register(Runtime.Templates, table ?? Table);
        var scene = BuildScene(LevelName.BusStop);
        scene.GameManager.weapon = Spawn<RecordingWeapon>();
        Tick();
        Click("_closeButton");
        TickSeconds(0.5f);
        return scene;
    }

    /// <summary>Opens the shop with the HUD's weapon button.</summary>
    protected UI_Shop OpenShop()
    {
        Click("weaponBtn");
        return Panel<UI_Shop>();
    }

    protected static ShopItem Item(UI_Shop shop, WeaponType type) => shop.items.Single(i => i.type == type);

    protected static bool Shown(Engine.UI.Button? button) => button is { SceneObject.ActiveSelf: true };

    protected static bool Shown(SceneObject? obj) => obj is { ActiveSelf: true };

    protected int WeaponSelects => Trace.ChannelNames.Count(c => c == "OnWeaponSelect");
}

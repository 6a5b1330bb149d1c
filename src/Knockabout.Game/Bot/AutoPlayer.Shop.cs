using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.UI;
using Knockabout.Game.Flow;
using Knockabout.Game.Screens;
using Knockabout.Game.Shop;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Bot;

public sealed partial class AutoPlayer
{
    private WeaponType? _ownWeapon;

    /// <summary>
    /// The shop tutorial, followed as a person would: the weapon button it points at, then the free
    /// punch in the shop. Once it is done the bot takes back the weapon it was playing with, through
    /// the shop's select button. The button to tap next, when one can be tapped now.
    /// </summary>
    private bool TryShopStep(UISystem ui, out Vector2 point)
    {
        point = default;
        var weapons = GameManager.Instance?.weapon as WeaponsManager;
        var shop = _runtime.FindFirst<UI_Shop>();
        Button? next;
        if (ShopTutorial.isTutorialActive && ShopTutorial.Instance is { } tutorial)
        {
            _ownWeapon ??= weapons?.currentWeapon;
            next = shop is not null
                ? shop.items.FirstOrDefault(i => i.InTutorialStep2)?.tutorialBuyBtn
                : tutorial.weaponHudHandIcon is { ActiveSelf: true } ? tutorial.weaponHudBtn : null;
        }
        else if (_ownWeapon is { } own && weapons is not null)
        {
            if (weapons.currentWeapon == own || !ScreenServices.Prefs.IsUnlockedWeapon(own))
            {
                _ownWeapon = null;
                return false;
            }
            next = shop is not null
                ? shop.items.FirstOrDefault(i => i.type == own)?.selectButton
                : UIManager.Instance is { IsUIOpen: false } ? _runtime.FindFirst<UI_HudMain>()?.weaponBtn : null;
        }
        else
            return false;
        if (next is null || !next.IsInteractable() || !TryButtonCentre(ui, next, out point))
            return false;
        Log.Info($"Autoplay: tapping {next.Name} for the shop.");
        return true;
    }
}

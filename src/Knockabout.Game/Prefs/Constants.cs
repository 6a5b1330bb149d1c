using Knockabout.Game.Weapons;

namespace Knockabout.Game.Prefs;

/// <summary>Stored keys that the shop and weapons code share with the preferences.</summary>
public static class Constants
{
    /// <summary>Followed by a <see cref="WeaponType"/> name: that weapon's unlock flag.</summary>
    public const string UNLOCKED_WEAPON_KEY = "weaponUnlock";

    public const string EQUIPPED_WEAPON_KEY = "weaponEquipped";

    public const string SHOP_TUTORIAL_KEY = "isShopTutDone";
}

using Knockabout.Game.Weapons;

namespace Knockabout.Game.Screens;

/// <summary>
/// One row of the weapon table: a chapter of the chapter screen (its weapon, None for one still to
/// come, its title and the levels played that unlock it) and the weapon's place in the shop and
/// the offers.
/// </summary>
public sealed record Chapter(WeaponType Weapon, string Title, int? LevelToUnlock)
{
    /// <summary>The shop's price in cash; none: the shop unlocks it only through a rewarded ad.</summary>
    public int? Price { get; init; }

    /// <summary>The random-weapon button may offer it.</summary>
    public bool InRandomWeapon { get; init; }

    /// <summary>The one-time offer may offer it.</summary>
    public bool InOneTimeOffer { get; init; }
}

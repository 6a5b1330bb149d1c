namespace Knockabout.Game.Weapons;

/// <summary>
/// The weapons. The value names are stored (the equipped weapon, the unlock flags) and sent to
/// analytics, so they must never be renamed; 4 is unused.
/// </summary>
public enum WeaponType
{
    CandyRope = 0,
    SpiderRope = 1,
    Punch = 2,
    SlimeGun = 3,
    None = 5,
    Whip = 6,
    ElectricGun = 7,
    FreezingHand = 8,
    Plunger = 9,
}

namespace Knockabout.Game.Services;

/// <summary>What a rewarded ad pays for; the value travels unchanged from the show call to the reward event.</summary>
public enum RewardsType
{
    None = -1,
    LevelCompletion = 0,
    Weapon = 1,
    OTO = 2,
    Cash = 3,
    ChapterUnlock = 4,
    Revive = 5,
    RandomWeapon = 6,
}

using System.Globalization;
using Knockabout.Engine.UI;
using Knockabout.Game.Prefs;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Screens;

/// <summary>A chapter's level rule: its weapon unlocks by itself once enough levels are played.</summary>
public sealed class GunUnlockData
{
    public WeaponType weaponType;

    /// <summary>Levels played needed.</summary>
    public int levelToUnlock;

    /// <summary>The caption on the locked chapter that tells the level.</summary>
    public Text? textContainer;

    /// <summary>Sets the caption to " LVL n" (n is 1 for a rule of 0).</summary>
    public void SetText()
    {
        if (textContainer is not null)
            textContainer.Value = " LVL " + (levelToUnlock == 0 ? 1 : levelToUnlock).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Marks the weapon unlocked once the levels played reach the rule.</summary>
    public void UnlockGuns()
    {
        if (UserPrefs.LevelsPlayed >= levelToUnlock)
            ScreenServices.Prefs.SetUnlockedWeapon(weaponType);
    }
}

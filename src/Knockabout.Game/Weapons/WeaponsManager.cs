using Knockabout.Engine.Scene;
using Knockabout.Game.Events;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;

namespace Knockabout.Game.Weapons;

/// <summary>
/// Keeps exactly the equipped weapon's objects active on the rig. Switches inside every
/// <c>OnWeaponSelect</c> raise, unlocks the candy rope on every start, and hides or shows the
/// current weapon when the game manager fails or loads a level.
/// </summary>
public sealed class WeaponsManager : Behaviour, IWeaponControl
{
    public WeaponType currentWeapon = WeaponType.CandyRope;

    /// <summary>One entry per weapon, in authored order.</summary>
    public List<WeaponsData> weaponsData = new();

    protected override void OnEnable() => EventManager.OnWeaponSelect.Subscribe(SetWeapon);

    protected override void OnDisable() => EventManager.OnWeaponSelect.Unsubscribe(SetWeapon);

    protected override void Start()
    {
        SetDefaultWeapon();
        SetWeapon();
    }

    /// <summary>The candy rope is always unlocked.</summary>
    public void SetDefaultWeapon() => SetValueUnlocked(WeaponType.CandyRope);

    /// <summary>Shows only the equipped weapon; an unknown stored name shows the candy rope.</summary>
    public void SetWeapon()
    {
        currentWeapon = ParseWeapon(GetEquipped());
        foreach (var data in weaponsData)
        {
            if (data.weaponType == currentWeapon)
                data.ActivateWeapon();
            else
                data.DeActivateWeapon();
        }
    }

    /// <summary>Shows the current weapon again (level load or revive).</summary>
    public void EnableWeapon()
    {
        foreach (var data in weaponsData)
        {
            if (data.weaponType == currentWeapon)
                data.ActivateWeapon();
        }
    }

    /// <summary>Hides the current weapon (level failed).</summary>
    public void DisableWeapon()
    {
        foreach (var data in weaponsData)
        {
            if (data.weaponType == currentWeapon)
                data.DeActivateWeapon();
        }
    }

    /// <summary>The weapon named exactly (case-sensitive) by <paramref name="name"/>, or <see cref="WeaponType.CandyRope"/>.</summary>
    public static WeaponType ParseWeapon(string? name)
    {
        // Enum.TryParse would also take numbers and other casings; the stored name is exact.
        foreach (var value in Enum.GetValues<WeaponType>())
        {
            if (string.Equals(value.ToString(), name, StringComparison.Ordinal))
                return value;
        }
        return WeaponType.CandyRope;
    }

    // The preferences' instance lives in the splash scene; a gameplay scene run on its own has none, so go to the store.
    private static string GetEquipped() => UserPrefs.Instance?.GetEquippedWeapon() ?? UserPrefs.GetValue(Constants.EQUIPPED_WEAPON_KEY, nameof(WeaponType.CandyRope));

    private static void SetValueUnlocked(WeaponType type)
    {
        if (UserPrefs.Instance is { } prefs)
            prefs.SetUnlockedWeapon(type);
        else
            UserPrefs.SetValue(Constants.UNLOCKED_WEAPON_KEY + type, true);
    }
}

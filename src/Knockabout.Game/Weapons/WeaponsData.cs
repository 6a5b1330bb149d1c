using Knockabout.Engine.Scene;

namespace Knockabout.Game.Weapons;

/// <summary>One weapon of the rig: its kind and every object that makes it up, switched on and off together.</summary>
public sealed class WeaponsData
{
    public WeaponType weaponType;

    public List<SceneObject> objectsToEnable = new();

    public WeaponsData()
    {
    }

    public WeaponsData(WeaponType type, params SceneObject[] objects)
    {
        weaponType = type;
        objectsToEnable.AddRange(objects);
    }

    /// <summary>Sets every object active, in list order.</summary>
    public void ActivateWeapon()
    {
        foreach (var obj in objectsToEnable)
        {
            if (obj is { IsDestroyed: false })
                obj.SetActive(true);
        }
    }

    /// <summary>Sets every object inactive, in list order.</summary>
    public void DeActivateWeapon()
    {
        foreach (var obj in objectsToEnable)
        {
            if (obj is { IsDestroyed: false })
                obj.SetActive(false);
        }
    }
}

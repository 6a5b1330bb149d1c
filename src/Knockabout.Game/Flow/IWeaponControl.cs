namespace Knockabout.Game.Flow;

/// <summary>The weapon rig as the game manager uses it: on for every attempt, off when the level fails.</summary>
public interface IWeaponControl
{
    void EnableWeapon();

    void DisableWeapon();
}

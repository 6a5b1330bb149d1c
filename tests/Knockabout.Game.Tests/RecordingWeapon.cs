/*
 * Notes both kinds of switch in one list, so a test can check their order as well.
 */
using Knockabout.Engine.Scene;
using Knockabout.Game.Flow;

namespace Knockabout.Game.Tests;

/// <summary>Records the weapon's switching.</summary>
public sealed class RecordingWeapon : Behaviour, IWeaponControl
{
    public List<string> Calls { get; } = new();

    public void EnableWeapon() => Calls.Add("Enable");

    public void DisableWeapon() => Calls.Add("Disable");
}

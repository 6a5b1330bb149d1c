using Knockabout.Game.Weapons;

namespace Knockabout.Game.Screens;

/// <summary>One chapter of the chapter screen: its weapon (None for one still to come), its title, and the levels played that unlock it.</summary>
public sealed record Chapter(WeaponType Weapon, string Title, int? LevelToUnlock);

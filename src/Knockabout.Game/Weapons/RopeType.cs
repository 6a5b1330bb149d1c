namespace Knockabout.Game.Weapons;

/// <summary>The rope kinds; a character's hit areas show the hit mesh that matches the rope in use.</summary>
public enum RopeType
{
    None = 0,
    Candy = 1,
    SpiderWeb = 2,
    Whip = 3,
    Electric = 4,
    Plunger = 5,
}

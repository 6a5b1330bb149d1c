namespace Knockabout.Game.Characters;

/// <summary>What sits on a character's head.</summary>
public enum HairStyle
{
    Bald,
    Short,
    Long,
    Cap,
    TopHat,
    Helmet,
}

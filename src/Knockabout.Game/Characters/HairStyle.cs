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

    /// <summary>A bald crown with hair round the back and over the ears.</summary>
    Fringe,

    /// <summary>Hair drawn back into a bun on the back of the head.</summary>
    Bun,

    /// <summary>A peaked police cap with a badge.</summary>
    PoliceCap,

    /// <summary>A gold crown with points and a velvet cap inside.</summary>
    Crown,

    /// <summary>A tall white chef's hat, puffed at the top.</summary>
    ChefHat,

    /// <summary>A builder's hard hat with a brim all round.</summary>
    HardHat,

    /// <summary>Short hair under a sweatband.</summary>
    Headband,

    /// <summary>Short hair and a doctor's round mirror on a band.</summary>
    HeadMirror,
}

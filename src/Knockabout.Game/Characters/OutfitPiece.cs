namespace Knockabout.Game.Characters;

/// <summary>The clothes an outfit puts over the plain shirt and trousers; any mix of them.</summary>
[Flags]
public enum OutfitPiece
{
    None = 0,

    /// <summary>A white collar and a tie in the accent colour.</summary>
    Tie = 1 << 0,

    /// <summary>A band round the chest in the accent colour, as on a team shirt.</summary>
    Stripe = 1 << 1,

    /// <summary>A shirt number (bars in the trim colour) on the back and the front.</summary>
    Number = 1 << 2,

    /// <summary>A bib apron in the accent colour from the chest to the thighs.</summary>
    Apron = 1 << 3,

    /// <summary>A long coat's tails in the accent colour, down to the knees.</summary>
    Coat = 1 << 4,

    /// <summary>A vest in the accent colour with two bands in the trim colour.</summary>
    Vest = 1 << 5,

    /// <summary>A gold badge on the chest.</summary>
    Badge = 1 << 6,

    /// <summary>A dark belt with a gold buckle.</summary>
    Belt = 1 << 7,

    /// <summary>A cape in the accent colour down the back, under a collar in the trim colour.</summary>
    Cape = 1 << 8,

    /// <summary>A skirt in the accent colour over the thighs.</summary>
    Skirt = 1 << 9,

    /// <summary>Long socks in the trim colour on bare shins.</summary>
    Socks = 1 << 10,
}

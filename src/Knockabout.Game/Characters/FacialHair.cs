namespace Knockabout.Game.Characters;

/// <summary>Hair on a character's face, in its hair colour.</summary>
public enum FacialHair
{
    None,
    Mustache,
}

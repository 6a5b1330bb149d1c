namespace Knockabout.Engine.Characters;

/// <summary>
/// What a character wears on its head (hair, hats): the game's styles. Equal styles should compare
/// equal, so descriptions that look alike are equal.
/// </summary>
public interface ICharacterHeadWear
{
    /// <summary>Puts the parts on a freshly built head.</summary>
    void Build(CharacterHead head);
}

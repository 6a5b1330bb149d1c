namespace Knockabout.Engine.Characters;

/// <summary>
/// What a character wears over its plain shirt and trousers (aprons, vests, ties, capes): the
/// game's styles. Equal styles should compare equal, so descriptions that look alike are equal.
/// </summary>
public interface ICharacterOutfit
{
    /// <summary>Puts the clothes on a freshly built body.</summary>
    void Build(CharacterFigure figure);
}

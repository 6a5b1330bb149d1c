namespace Knockabout.Game.Characters;

/// <summary>One blend shape of a face (by index) that belongs to an expression; an expression may own several.</summary>
public readonly record struct CharacterExpression(FacialExpression expression, int index);

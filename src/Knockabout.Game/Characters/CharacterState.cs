namespace Knockabout.Game.Characters;

/// <summary>The life state of a character. Frozen still counts as not dead.</summary>
public enum CharacterState
{
    Active = 0,
    Dead = 1,
    Frozen = 2,
}

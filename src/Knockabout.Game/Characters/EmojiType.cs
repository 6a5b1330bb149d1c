namespace Knockabout.Game.Characters;

/// <summary>The emoji kinds that pop up above a character.</summary>
public enum EmojiType
{
    Angry = 0,
    Clench = 1,
    Nervous = 2,
    Shock = 3,
    Cry = 4,
    Queasy = 5,
    Teary = 6,
}

namespace Knockabout.Game.Characters;

/// <summary>The faces a character can wear.</summary>
public enum FacialExpression
{
    None = 0,
    Angry = 1,
    Sad = 2,
    Cry = 3,
    Laugh = 4,
    Shock = 5,
    Afraid = 6,
}

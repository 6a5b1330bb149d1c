namespace Knockabout.Game.Flow;

/// <summary>Which of the skies a level shows.</summary>
public enum SkyBoxType
{
    Type1 = 0,
    Type2 = 1,
    Type3 = 2,
    Type4 = 3,
    Type5 = 4,
}

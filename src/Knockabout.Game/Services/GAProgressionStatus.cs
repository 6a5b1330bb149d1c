namespace Knockabout.Game.Services;

/// <summary>The state a progression event reports.</summary>
public enum GAProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}

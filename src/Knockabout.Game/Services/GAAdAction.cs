namespace Knockabout.Game.Services;

/// <summary>What happened to an ad, for the analytics service's ad events.</summary>
public enum GAAdAction
{
    Clicked = 1,
    Show = 2,
    FailedShow = 3,
    RewardReceived = 4,
    Request = 5,
    Loaded = 6,
}

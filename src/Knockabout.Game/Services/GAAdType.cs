namespace Knockabout.Game.Services;

/// <summary>The kind of ad an analytics ad event is about.</summary>
public enum GAAdType
{
    Video = 1,
    RewardedVideo = 2,
    Playable = 3,
    Interstitial = 4,
    OfferWall = 5,
    Banner = 6,
    AppOpen = 7,
}

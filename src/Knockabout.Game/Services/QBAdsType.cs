namespace Knockabout.Game.Services;

/// <summary>The kinds of ad that have an ad-unit id (<see cref="GameKeys.GetAdKey"/>).</summary>
public enum QBAdsType
{
    None = 0,
    BannerAd = 1,
    InterstitialAd = 2,
    RewardedInterstitialAd = 3,
    RewardedVideoAd = 4,
    AppOpenAd = 5,
    LoadingInterstitialAd = 6,
    FallbackInterstitialAd = 7,
    MRec = 8,
}

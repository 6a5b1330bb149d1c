namespace Knockabout.Game.Services;

/// <summary>The app store a build is made for; only reported at start, no lookup depends on it.</summary>
public enum PublisherStoreType
{
    Playstore = 0,
    HuaweiStore = 1,
    AppleAppStore = 2,
    AmazonStore = 3,
}

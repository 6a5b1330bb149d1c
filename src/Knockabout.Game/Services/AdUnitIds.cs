namespace Knockabout.Game.Services;

/// <summary>
/// The ad-unit ids the ads managers reach the networks with, in one place. Only the test ids are
/// filled in: they are the ad network's published sample units, one per format, and serve test
/// ads only. The live ids are set per build; this build has none, so the managers run with
/// <c>isTestAd</c> on. Ad-unit ids are shipped inside every app and are not secret.
/// </summary>
public static class AdUnitIds
{
    public const string BannerTest = "ca-app-pub-3940256099942544/6300978111";
    public const string InterstitialTest = "ca-app-pub-3940256099942544/1033173712";
    public const string RewardedTest = "ca-app-pub-3940256099942544/5224354917";
    public const string RewardedInterstitialTest = "ca-app-pub-3940256099942544/5354046379";
    public const string LoadingInterstitialTest = InterstitialTest;
    public const string AppOpenTest = "ca-app-pub-3940256099942544/9257395921";

    /// <summary>The live units of the mediation network (16 lowercase hexadecimal digits each); empty until a build supplies them.</summary>
    public const string MaxBanner = "";
    public const string MaxInterstitial = "";
    public const string MaxRewarded = "";
    public const string MaxAppOpen = "";
    public const string MaxMRec = "";

    /// <summary>The live app-open unit of the app-open network; empty until a build supplies it.</summary>
    public const string AdmobAppOpen = "";

    /// <summary>The app-open network's app id, reported with app-open revenue; empty until a build supplies it.</summary>
    public const string AdmobAppId = "";

    /// <summary>Devices always served test ads by the app-open network.</summary>
    public static readonly IReadOnlyList<string> TestDevices = ["SIMULATOR"];

    public static string Banner(bool isTest) => isTest ? BannerTest : MaxBanner;

    public static string Interstitial(bool isTest) => isTest ? InterstitialTest : MaxInterstitial;

    public static string Rewarded(bool isTest) => isTest ? RewardedTest : MaxRewarded;

    public static string AppOpen(bool isTest) => isTest ? AppOpenTest : AdmobAppOpen;
}

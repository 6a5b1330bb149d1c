using Knockabout.Engine.Scene;

namespace Knockabout.Game.Services;

/// <summary>
/// The one place that holds the identifiers the game talks to its outside services with — ad-unit
/// ids, the analytics keys, the attribution app key — and the web links of the settings screen.
/// The configured ones come from <c>keys.json</c> of the content (<see cref="Use"/>, at start-up);
/// the ones this build leaves empty are empty here. Each run starts with nothing configured.
/// </summary>
public static class GameKeys
{
    /// <summary>The store this build is made for.</summary>
    public const PublisherStoreType PublishStoreType = PublisherStoreType.Playstore;

    public const string UnexpectedPlatform = "unexpected_platform";
    public const string UnexpectedAdType = "unexpected_AdType";

    private static GameKeyValues s_values = GameKeyValues.None;

    static GameKeys() => RuntimeStatics.Register(() => s_values = GameKeyValues.None);

    /// <summary>What is configured now.</summary>
    public static GameKeyValues Values => s_values;

    /// <summary>Makes <paramref name="values"/> the run's identifiers.</summary>
    public static void Use(GameKeyValues values) => s_values = values ?? throw new ArgumentNullException(nameof(values));

    public static string Max_Playstore_BannerAdKey => s_values[nameof(Max_Playstore_BannerAdKey)];
    public static string Max_Playstore_InterstitialAdKey => s_values[nameof(Max_Playstore_InterstitialAdKey)];
    public static string Max_Playstore_RewardedAdKey => s_values[nameof(Max_Playstore_RewardedAdKey)];
    public static string Max_Playstore_AppOpenAdKey => s_values[nameof(Max_Playstore_AppOpenAdKey)];
    public static string Max_Playstore_MRecKey => s_values[nameof(Max_Playstore_MRecKey)];

    public static string Admob_Playstore_AppOpenAdKey => s_values[nameof(Admob_Playstore_AppOpenAdKey)];
    public static string Admob_Playstore_BannerAdKey => "";
    public static string Admob_Playstore_InterstitialAdKey => "";
    public static string Admob_Playstore_RewardedAdKey => "";

    public static string Admob_Amazon_BannerAdKey => "";
    public static string Admob_Amazon_InterstitialAdKey => "";
    public static string Admob_Amazon_RewardedAdKey => "";
    public static string Admob_Amazon_RewardedInterstialAdKey => "";
    public static string Admob_Amazon_FallbackInterstialAdKey => "";
    public static string Admob_Amazon_LoadingInterstialAdKey => "";
    public static string Admob_Amazon_AppOpenAdKey => "";
    public static string Admob_IOS_BannerAdKey => "";
    public static string Admob_IOS_InterstitialAdKey => "";
    public static string Admob_IOS_RewardedAdKey => "";
    public static string Admob_IOS_RewardedInterstialAdKey => "";
    public static string Admob_IOS_FallbackInterstialAdKey => "";
    public static string Admob_IOS_LoadingInterstialAdKey => "";
    public static string Admob_IOS_AppOpenAdKey => "";

    public static string bannerID_Android_Test => s_values[nameof(bannerID_Android_Test)];
    public static string iAdID_Android_Test => s_values[nameof(iAdID_Android_Test)];
    public static string rAdID_Android_Test => s_values[nameof(rAdID_Android_Test)];
    public static string riAdID_Android_Test => s_values[nameof(riAdID_Android_Test)];
    public static string loadingIAdID_Android_Test => s_values[nameof(loadingIAdID_Android_Test)];
    public static string appOpenAdID_Android_Test => s_values[nameof(appOpenAdID_Android_Test)];

    public static string bannerID_IOS_Test => "";
    public static string iAdID_IOS_Test => "";
    public static string rAdID_IOS_Test => "";
    public static string riAdID_IOS_Test => "";
    public static string loadingIAdID_IOS_Test => "";
    public static string appOpenAdID_IOS_Test => "";

    public static string GA_Playstore_GameKey => s_values[nameof(GA_Playstore_GameKey)];
    public static string GA_Playstore_SecretKey => s_values[nameof(GA_Playstore_SecretKey)];
    public static string GA_Amazon_GameKey => "";
    public static string GA_Amazon_SecretKey => "";
    public static string GA_IOS_GameKey => "";
    public static string GA_IOS_SecretKey => "";

    public static string SOLARENGINE_APPKEY_ANDROID => s_values[nameof(SOLARENGINE_APPKEY_ANDROID)];

    public static string PLAYSTORE_RATEUS_LINK => "";
    public static string AMAZON_RATEUS_LINK => "";
    public static string HUAWEI_RATEUS_LINK => "";
    public static string IOS_RATEUS_LINK => "";
    public static string IOS7_RATEUS_LINK => "";
    public static string CP_LINK_PLAYSTORE => "";
    public static string CP_LINK_IOS => "";

    public static string PrivacyLink => s_values[nameof(PrivacyLink)];
    public static string PrivacyLink_Vell => s_values[nameof(PrivacyLink_Vell)];
    public static string TermsOfUseLink => s_values[nameof(TermsOfUseLink)];
    public static string TermsOfUseLinkVell => s_values[nameof(TermsOfUseLinkVell)];

    /// <summary>The app-open network's app id, reported with app-open revenue.</summary>
    public static string Admob_Playstore_AppId => s_values[nameof(Admob_Playstore_AppId)];

    /// <summary>Devices the app-open network always serves test ads to.</summary>
    public static IReadOnlyList<string> Admob_TestDevices => s_values.TestDevices;

    /// <summary>The ad-unit id of <paramref name="adType"/>: the test unit or the live mediation unit.</summary>
    public static string GetAdKey(QBAdsType adType, bool isTest) => adType switch
    {
        QBAdsType.BannerAd => GetBannerAdKey(isTest),
        QBAdsType.InterstitialAd => GetiAdKey(isTest),
        QBAdsType.RewardedInterstitialAd => GetRewardInterstialAdKey(isTest),
        QBAdsType.RewardedVideoAd => GetRewardedAdKey(isTest),
        QBAdsType.AppOpenAd => GetAppOpenAdKey(isTest),
        QBAdsType.LoadingInterstitialAd => GetLoadingIAdKey(isTest),
        QBAdsType.FallbackInterstitialAd => GetFallbackIAdKey(isTest),
        // The mediation network serves its medium rectangle from the live unit in both modes.
        QBAdsType.MRec => Max_Playstore_MRecKey,
        _ => UnexpectedAdType,
    };

    public static string GetBannerAdKey(bool isTest) => isTest ? bannerID_Android_Test : Max_Playstore_BannerAdKey;

    public static string GetiAdKey(bool isTest) => isTest ? iAdID_Android_Test : Max_Playstore_InterstitialAdKey;

    public static string GetRewardedAdKey(bool isTest) => isTest ? rAdID_Android_Test : Max_Playstore_RewardedAdKey;

    public static string GetAppOpenAdKey(bool isTest) => isTest ? appOpenAdID_Android_Test : Max_Playstore_AppOpenAdKey;

    public static string GetLoadingIAdKey(bool isTest) => isTest ? loadingIAdID_Android_Test : Max_Playstore_InterstitialAdKey;

    public static string GetFallbackIAdKey(bool isTest) => isTest ? iAdID_Android_Test : Max_Playstore_InterstitialAdKey;

    /// <summary>No rewarded-interstitial unit on this platform, in either mode.</summary>
    public static string GetRewardInterstialAdKey(bool isTest)
    {
        _ = isTest;
        return UnexpectedPlatform;
    }

    /// <summary>The unit the app-open network is asked for: its test unit, or the live app-open unit.</summary>
    public static string GetAdmobAppOpenAdKey(bool isTest) => isTest ? appOpenAdID_Android_Test : Admob_Playstore_AppOpenAdKey;

    public static string GetGAGameKey() => GA_Playstore_GameKey;

    public static string GetGASecretKey() => GA_Playstore_SecretKey;

    public static string PrivacyPolicyLink() => PrivacyLink_Vell;

    public static string RateUsLink() => "";

    public static string CPLink() => "";
}

/*
 * Checks the keys shipped in the content folder and how GameKeys picks an advertising unit for
 * each kind and mode. The constructor loads the shipped keys before each test, and the lookups
 * then compare GetAdKey with the entry of the same name in GameKeys.Values. Expected results are
 * given by name, so changing a shipped identifier needs no change here as long as it keeps its
 * form.
 */
using Knockabout.Game.Boot;
using Knockabout.Game.Content;
using Knockabout.Game.Services;

namespace Knockabout.Game.Tests.Services;

[Collection(GameStateCollection.Name)]
public sealed class GameKeysTests : GameTestBase
{
    public GameKeysTests() => GameBoot.UseKeys(LevelCatalogue.DefaultContentFolder);

    [Fact]
    public void ShippedKeys_EveryIdentifierOfItsForm_AndInUse()
    {
        // Reads the folder a second time, because the result of this call carries the list of
        // errors the test wants to see.
        var result = GameKeysFile.ReadFolder(LevelCatalogue.DefaultContentFolder);

        Assert.Empty(result.Errors);
        Assert.Matches("^[0-9a-f]{40}$", GameKeys.GetGASecretKey());
        // An app-open unit has to be "ca-app-pub-", 16 digits, a slash and 10 digits; the live
        // unit is asked for, not the test one.
        Assert.Matches("^ca-app-pub-[0-9]{16}/[0-9]{10}$", GameKeys.GetAdmobAppOpenAdKey(isTest: false));
        Assert.Contains("SIMULATOR", GameKeys.Admob_TestDevices);
        Assert.Equal(GameKeys.PrivacyLink_Vell, GameKeys.PrivacyPolicyLink());
    }

    /// <summary>
    /// Holds names instead of values because xUnit reads this table without an instance, so the
    /// constructor has not loaded the keys for it.
    /// </summary>
    public static TheoryData<QBAdsType, bool, string> Lookups => new()
    {
        { QBAdsType.BannerAd, true, nameof(GameKeys.bannerID_Android_Test) },
        { QBAdsType.BannerAd, false, nameof(GameKeys.Max_Playstore_BannerAdKey) },
        { QBAdsType.InterstitialAd, true, nameof(GameKeys.iAdID_Android_Test) },
        { QBAdsType.InterstitialAd, false, nameof(GameKeys.Max_Playstore_InterstitialAdKey) },
        { QBAdsType.RewardedVideoAd, true, nameof(GameKeys.rAdID_Android_Test) },
        { QBAdsType.RewardedVideoAd, false, nameof(GameKeys.Max_Playstore_RewardedAdKey) },
        { QBAdsType.AppOpenAd, true, nameof(GameKeys.appOpenAdID_Android_Test) },
        { QBAdsType.AppOpenAd, false, nameof(GameKeys.Max_Playstore_AppOpenAdKey) },
        // The loading and fallback interstitials are exactly the interstitial's units, in both modes.
        { QBAdsType.LoadingInterstitialAd, true, nameof(GameKeys.iAdID_Android_Test) },
        { QBAdsType.LoadingInterstitialAd, false, nameof(GameKeys.Max_Playstore_InterstitialAdKey) },
        { QBAdsType.FallbackInterstitialAd, true, nameof(GameKeys.iAdID_Android_Test) },
        { QBAdsType.FallbackInterstitialAd, false, nameof(GameKeys.Max_Playstore_InterstitialAdKey) },
        // The medium rectangle is the live unit also in test mode.
        { QBAdsType.MRec, true, nameof(GameKeys.Max_Playstore_MRecKey) },
        { QBAdsType.MRec, false, nameof(GameKeys.Max_Playstore_MRecKey) },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void GetAdKey_ResolvesToTheConfiguredIdentifier(QBAdsType adType, bool isTest, string identifier)
    {
        var expected = GameKeys.Values[identifier];

        Assert.NotEqual("", expected);
        Assert.Equal(expected, GameKeys.GetAdKey(adType, isTest));
    }

    /// <summary>
    /// Two different answers: a known kind without a unit gives unexpected_platform in both modes,
    /// while None or an undefined number such as 42 gives unexpected_AdType. Neither case throws.
    /// </summary>
    [Theory]
    [InlineData(QBAdsType.RewardedInterstitialAd, false, "unexpected_platform")]
    [InlineData(QBAdsType.RewardedInterstitialAd, true, "unexpected_platform")]
    [InlineData(QBAdsType.None, false, "unexpected_AdType")]
    [InlineData((QBAdsType)42, true, "unexpected_AdType")]
    public void GetAdKey_KindsWithoutAUnit_NameWhy(QBAdsType adType, bool isTest, string expected)
        => Assert.Equal(expected, GameKeys.GetAdKey(adType, isTest));

    [Fact]
    public void NewRun_StartsWithNothingConfigured()
    {
        // The constructor has just filled the keys, so this shows that a new run really clears
        // them. Code that needs keys must load them again after it.
        StartNextRun();

        Assert.Equal("", GameKeys.GetiAdKey(isTest: true));
        Assert.Empty(GameKeys.Admob_TestDevices);
    }
}

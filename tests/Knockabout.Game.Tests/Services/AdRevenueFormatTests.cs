/*
 * Pins the numeric codes under which ad formats are reported, and follows one app-open payment
 * from the paid event to both destinations. The two code functions are pure lookups; the payment
 * test needs a spawned manager with a recording revenue sink set before the event arrives.
 */
using Knockabout.Game.Services;

namespace Knockabout.Game.Tests.Services;

/// <summary>The attribution service's ad-type codes, and what an app-open impression reports.</summary>
[Collection(GameStateCollection.Name)]
public sealed class AdRevenueFormatTests : GameTestBase
{
    /// <summary>
    /// An empty label falls back on the ad type, so "" with iAd gives 3 like INTER. NATIVE has no
    /// code here and gives -1, although the other lookup gives nAd a 6.
    /// </summary>
    [Theory]
    [InlineData("INTER", "iAd", 3)]
    [InlineData("BANNER", "banner", 8)]
    [InlineData("REWARDED", "rAd", 1)]
    [InlineData("", "iAd", 3)]
    [InlineData("APPOPEN", "", 2)]
    [InlineData("MRec", "", 10)]
    [InlineData("NATIVE", "nAd", -1)]
    public void GetMaxAdFormat_Labels_GiveTheirCodes(string label, string adType, int code)
        => Assert.Equal(code, AdsManager.GetMaxAdFormat(label, adType));

    [Theory]
    [InlineData("AppOpenAd", 2)]
    [InlineData("banner", 8)]
    [InlineData("nAd", 6)]
    [InlineData("mRec", 10)]
    [InlineData("other", -1)]
    public void GetAdmobAdFormat_AdTypes_GiveTheirCodes(string adType, int code)
        => Assert.Equal(code, AdsManagerAdmob.GetAdmobAdFormat(adType));

    [Fact]
    public void AppOpenRevenue_OneAndAQuarterMillionMicros_Reports1250EcpmAndValue125()
    {
        var admob = Spawn<AdsManagerAdmob>();
        var revenue = new RecordingRevenue();
        admob.revenue = revenue;

        // Micros are millionths: 1,250,000 / 1,000,000 = 1.25 USD, and revenue per thousand
        // impressions is 1.25 × 1000 = 1250.
        admob.HandlePaidEvent(new AdmobAdValue(1_250_000, "USD", 1));
        // The report is queued and not sent within the call, so time has to pass before the
        // recorder holds it.
        TickSeconds(2.5f);

        var (name, parameters) = Assert.Single(revenue.Firebase);
        Assert.Equal("paid_ad_impression", name);
        Assert.Equal(1.25, RecordingRevenue.Value(parameters, "value"));
        Assert.Equal("AppOpenAd", RecordingRevenue.Value(parameters, "adunitid"));
        Assert.Equal(1250.0, RecordingRevenue.Value(Assert.Single(revenue.Solar), "ad_ecpm"));
    }
}

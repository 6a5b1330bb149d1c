using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Time;

namespace Knockabout.Game.Services;

public sealed partial class AdsManagerAdmob
{
    /// <summary>The app-open ad's paid handler: one record into each queue.</summary>
    public void HandlePaidEvent(AdmobAdValue adValue)
    {
        Log.Info("QB >> AppOpenAd_OnPaidEvent");
        var record = new PaidEventArgs("AppOpenAd", adValue);
        paidEventsFirebaseQueue.Enqueue(record);
        paidEventsSolarQueue.Enqueue(record);
    }

    // Made once: the send step runs every frame and must not allocate.
    private Func<PaidEventArgs, bool>? _sendToFirebase;
    private Func<PaidEventArgs, bool>? _sendToSolar;

    private void DispatchRevenue() => PaidEventDispatch.Step(ref paidEventDelay, PaidEventPeriod, Time.DeltaTime,
        paidEventsFirebaseQueue, paidEventsSolarQueue,
        _sendToFirebase ??= r => HandleAdPaidEvent(r), _sendToSolar ??= TrackSolarEngineAdImpression, static r => r.adType);

    /// <summary>Sends one record to Firebase; false while Firebase has not started (its start is asked for again).</summary>
    public bool HandleAdPaidEvent(PaidEventArgs? record)
    {
        if (!revenue.IsFirebaseInitialized)
        {
            Log.Info("QB >> Admob HandleAdPaidEvent, Firebase not initialized, returning now");
            revenue.InitFirebase();
            if (record is not null)
                return false;
        }
        if (record is null)
            return true;
        var adType = string.IsNullOrEmpty(record.adType) ? "default" : record.adType;
        Log.Info(adType switch
        {
            "rAd" => "QB >> Admob HandleAdPaidEvent _ rAd",
            "iAd" => "QB >> Admob HandleAdPaidEvent _ iAd",
            "riAd" => "QB >> Admob HandleAdPaidEvent _ riAd",
            "immersiveAd" => "QB >> Admob HandleAdPaidEvent _ immersiveAd",
            _ => "QB >> Admob HandleAdPaidEvent _ banner",
        });
        var micros = record.adValue.Value;
        var value = micros / 1000000f;
        Log.Info("QB >> Admob HandleAdPaidEvent _ sending firebase event");
        Log.Info("QB >> Admob HandleAdPaidEvent1 _ valuemicros: " + micros + " , valueOnes:" + value);
        revenue.LogFirebaseEvent("paid_ad_impression",
        [
            new("valuemicros", micros),
            new("value", (double)value),
            new("currency", record.adValue.CurrencyCode),
            new("precision", (object)record.adValue.Precision),
            new("adunitid", adType),
        ]);
        return true;
    }

    /// <summary>Sends one record to the attribution service; false while it has not started (its start is asked for again).</summary>
    public bool TrackSolarEngineAdImpression(PaidEventArgs record)
    {
        if (!revenue.IsSolarEngineInitialized)
        {
            revenue.InitSolarSDK();
            return false;
        }
        Log.Info("QB >> Admob >> TrackSolarEngineAdImpression");
        var ecpm = record.adValue.Value / 1000000f * 1000f;
        revenue.TrackAdImpression(
        [
            new("ad_platform", (object?)GetAdmob_Platform(record.adType) ?? ""),
            new("mediation_platform", "admob"),
            new("ad_appid", GameKeys.Admob_Playstore_AppId),
            new("ad_id", (object?)GetAdmobAd_Id(record.adType) ?? ""),
            new("ad_type", (object)GetAdmobAdFormat(record.adType)),
            new("ad_ecpm", (double)ecpm),
            new("currency_type", "USD"),
            new("is_rendered", (object)true),
        ]);
        Log.Info("QB >> Admob TrackSolarEngineAdImpression Sent");
        return true;
    }

    private enum AdKind
    {
        Banner,
        Rewarded,
        Interstitial,
        AppOpen,
        Native,
        MRec,
        Unknown,
    }

    private static AdKind KindOf(string t)
    {
        if (t == "BANNER" || t.Contains("bann", StringComparison.Ordinal) || t == "banner")
            return AdKind.Banner;
        if (t == "REWARDED" || t.Contains("rewarded", StringComparison.Ordinal) || t == "rAd")
            return AdKind.Rewarded;
        if (t == "INTER" || t.Contains("interstitial", StringComparison.Ordinal) || t == "iAd")
            return AdKind.Interstitial;
        if (t == "APPOPEN" || t.Contains("open", StringComparison.Ordinal) || t == "AppOpenAd")
            return AdKind.AppOpen;
        if (t == "native" || t.Contains("native", StringComparison.Ordinal) || t == "nAd")
            return AdKind.Native;
        if (t == "MREC" || t.Contains("MREC", StringComparison.Ordinal) || t == "mRec")
            return AdKind.MRec;
        return AdKind.Unknown;
    }

    /// <summary>The attribution service's code for an ad type: 8 banner, 1 rewarded, 3 interstitial, 2 app open, 6 native, 10 MREC, −1 unknown.</summary>
    public static int GetAdmobAdFormat(string _adType)
    {
        Log.Info("QB >> GetAdmobAdFormat : _madmobAdFormat: " + _adType);
        return KindOf(_adType) switch
        {
            AdKind.Banner => 8,
            AdKind.Rewarded => 1,
            AdKind.Interstitial => 3,
            AdKind.AppOpen => 2,
            AdKind.Native => 6,
            AdKind.MRec => 10,
            _ => -1,
        };
    }

    /// <summary>The network that filled the ad: the app-open ad's adapter, "admob" for an MREC; none for kinds this manager never loads.</summary>
    public string? GetAdmob_Platform(string _adType)
    {
        switch (KindOf(_adType))
        {
            case AdKind.AppOpen:
                var name = appOpenAd?.MediationAdapterClassName;
                Log.Info("QB >> AppOpen_AdmobPlatform: " + name);
                return name;
            case AdKind.MRec:
                return "admob";
            default:
                return null;
        }
    }

    /// <summary>The ad-unit id behind a kind: the live app-open unit (also in test mode), "" for banner, rewarded and interstitial.</summary>
    public static string? GetAdmobAd_Id(string _adType) => KindOf(_adType) switch
    {
        AdKind.Banner or AdKind.Rewarded or AdKind.Interstitial => "",
        AdKind.AppOpen => GameKeys.Admob_Playstore_AppOpenAdKey,
        _ => null,
    };
}

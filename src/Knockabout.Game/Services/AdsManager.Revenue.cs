/*
 * Reports what each shown ad earned to two services, Firebase and the attribution service. The
 * paid-event handlers only queue a record, tagged with the ad type; DispatchRevenue hands both
 * queues and their send methods to PaidEventDispatch.Step. A send method returns false while its
 * service has not started, and asks for that start again.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Time;

namespace Knockabout.Game.Services;

public sealed partial class AdsManager
{
    public void InterstitialAd_OnPaidEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Log.Info("QB >> InterstitialAd_OnPaidEvent ");
        QueuePaidEvent("iAd", adInfo);
    }

    public void RewardedAd_OnPaidEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Log.Info("QB >> RewardedAd_OnPaidEvent");
        QueuePaidEvent("rAd", adInfo);
    }

    public void OnBannerAdRevenuePaidEvent(string adUnitId, MaxAdInfo adInfo)
    {
        Log.Info("QB >> OnBannerAdRevenuePaidEvent");
        QueuePaidEvent("banner", adInfo);
    }

    private void QueuePaidEvent(string adType, MaxAdInfo adInfo)
    {
        // The same record goes into both queues, so each service has its own backlog and can be
        // behind the other.
        var record = new PaidEventArgs(adType, adInfo);
        paidEventsFirebaseQueue.Enqueue(record);
        paidEventsSolarQueue.Enqueue(record);
    }

    // Made once: the send step runs every frame and must not allocate.
    private Func<PaidEventArgs, bool>? _sendToFirebase;
    private Func<PaidEventArgs, bool>? _sendToSolar;

    /// <summary>
    /// paidEventDelay goes in by reference, so what Step writes to it carries over to the next
    /// frame.
    /// </summary>
    private void DispatchRevenue() => PaidEventDispatch.Step(ref paidEventDelay, PaidEventPeriod, Time.DeltaTime,
        paidEventsFirebaseQueue, paidEventsSolarQueue,
        _sendToFirebase ??= r => HandleAdPaidEvent(r), _sendToSolar ??= TrackSolarEngineAdImpression, static r => r.adType);

    /// <summary>Sends one record to Firebase; false while Firebase has not started (its start is asked for again).</summary>
    public bool HandleAdPaidEvent(PaidEventArgs record)
    {
        // Tested before anything is logged, so a record answered with false has produced neither
        // event and can be offered again without counting twice.
        if (!revenue.IsFirebaseInitialized)
        {
            Log.Info("QB >> HandleAdPaidEvent, Firebase not initialized, returning now");
            revenue.InitFirebase();
            return false;
        }
        var info = record.adValue;
        Log.Info("QB >> HandleAdPaidEvent _AdType " + record.adType + " > " + info.NetworkName);
        IReadOnlyList<Parameter> parameters =
        [
            new("ad_platform", "AppLovin"),
            new("ad_source", info.NetworkName),
            new("ad_unit_name", info.AdUnitIdentifier),
            new("ad_format", info.AdFormat),
            new("value", info.Revenue),
            new("currency", "USD"),
        ];
        // Both events carry the same parameter list; a change to it alters the two together.
        revenue.LogFirebaseEvent("ad_impression", parameters);
        Log.Info("QB >> HandleAdPaidEvent _ sending 'ad_impression' firebase event");
        revenue.LogFirebaseEvent("paid_ad_impression", parameters);
        Log.Info("QB >> HandleAdPaidEvent _ sending 'paid_ad_impression' firebase event");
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
        Log.Info("QB >> TrackSolarEngineAdImpression");
        var info = record.adValue;
        // ad_ecpm is revenue per thousand impressions, so one impression's 0.002 is sent as 2.
        // Here ad_platform is the network that served the ad, whereas the Firebase events put that
        // name in ad_source.
        revenue.TrackAdImpression(
        [
            new("ad_platform", info.NetworkName),
            new("mediation_platform", "max"),
            new("ad_id", info.AdUnitIdentifier),
            new("ad_type", (object)GetMaxAdFormat(info.AdFormat, record.adType)),
            new("ad_ecpm", info.Revenue * 1000),
            new("currency_type", "USD"),
            new("is_rendered", (object)true),
        ]);
        Log.Info("QB >> TrackSolarEngineAdImpression Sent");
        return true;
    }

    /// <summary>The attribution service's code for an ad format: 8 banner, 1 rewarded, 3 interstitial, 2 app open, 10 MREC, −1 unknown.</summary>
    public static int GetMaxAdFormat(string _maxAdFormat, string _adType)
    {
        Log.Info("QB >> GetMaxAdFormat : _maxAdFormat: " + _maxAdFormat);
        if (_maxAdFormat == "BANNER" || _maxAdFormat.Contains("bann", StringComparison.Ordinal) || _adType == "banner")
            return 8;
        if (_maxAdFormat == "REWARDED" || _maxAdFormat.Contains("rewarded", StringComparison.Ordinal) || _adType == "rAd")
            return 1;
        if (_maxAdFormat == "INTER" || _maxAdFormat.Contains("interstitial", StringComparison.Ordinal))
            return 3;
        // Catches interstitials whose format text matched nothing above, such as "Interstitial"
        // with a capital; type "iAd" therefore never reaches the app-open and MREC tests.
        if (_adType == "iAd")
            return 3;
        if (_maxAdFormat == "APPOPEN" || _maxAdFormat.Contains("open", StringComparison.Ordinal) || _adType == "AppOpenAd")
            return 2;
        if (_maxAdFormat == "MRec" || _maxAdFormat.Contains("MRec", StringComparison.Ordinal) || _adType == "MRec")
            return 10;
        // Reached only when neither text is recognised, for example format "NATIVE" with an empty
        // ad type.
        return -1;
    }
}

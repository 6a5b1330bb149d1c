namespace Knockabout.Game.Services;

/// <summary>
/// The app-open ad network, as <see cref="AdsManagerAdmob"/> uses it. Its callbacks may come from
/// any thread; the manager hands each to <see cref="RunOnMainThread"/>, which runs it in a later
/// frame on the main thread.
/// </summary>
public interface IAppOpenSdk
{
    void SetRaiseAdEventsOnUnityMainThread(bool value);

    void SetiOSAppPauseOnBackground(bool value);

    /// <summary>Devices that are always served test ads.</summary>
    void SetRequestConfiguration(IReadOnlyList<string> testDeviceIds);

    /// <summary>Starts the network; <paramref name="onComplete"/> gets the state of every adapter.</summary>
    void Initialize(Action<IReadOnlyList<AdmobAdapterStatus>> onComplete);

    /// <summary>Loads an app-open ad; <paramref name="onLoaded"/> gets the ad, or null and the error.</summary>
    void LoadAppOpenAd(string adUnitId, Action<IAppOpenAd?, AdmobAdError?> onLoaded);

    /// <summary>Runs <paramref name="action"/> on the main thread in a later frame.</summary>
    void RunOnMainThread(Action action);
}

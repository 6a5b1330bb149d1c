namespace Knockabout.Game.Services;

/// <summary>One loaded app-open ad. Its events come on the network's own thread: hand them to <see cref="IAppOpenSdk.RunOnMainThread"/>.</summary>
public interface IAppOpenAd
{
    /// <summary>The adapter class of the network that filled the ad.</summary>
    string MediationAdapterClassName { get; }

    void Show();

    void Destroy();

    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<AdmobAdError>? OnAdFullScreenContentFailed;
    event Action<AdmobAdValue>? OnAdPaid;
}

/*
 * Passes Show on to the network, while the internal Raise methods turn reports from within the
 * assembly into the public events; each does nothing when no handler is attached.
 */
namespace Knockabout.Game.Services;

/// <summary>An app-open ad of the simulated network.</summary>
public sealed class SimulatedAppOpenAd(SimulatedAdNetwork network) : IAppOpenAd
{
    public const string AdapterClassName = "SimulatedAdapter";

    public string MediationAdapterClassName => AdapterClassName;

    public bool Destroyed { get; private set; }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdmobAdError>? OnAdFullScreenContentFailed;
    public event Action<AdmobAdValue>? OnAdPaid;

    public void Show() => network.ShowAppOpen(this);

    /// <summary>
    /// Only sets the flag: handlers stay attached, no closed event is raised, and a later Show
    /// still reaches the network.
    /// </summary>
    public void Destroy() => Destroyed = true;

    internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();

    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();

    internal void RaiseFailed(AdmobAdError error) => OnAdFullScreenContentFailed?.Invoke(error);

    internal void RaisePaid(AdmobAdValue value) => OnAdPaid?.Invoke(value);
}

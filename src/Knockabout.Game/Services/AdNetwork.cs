namespace Knockabout.Game.Services;

/// <summary>The outside ad services a host installs: the mediation network, the app-open network and the device's network state.</summary>
public sealed record AdNetwork(IMediationSdk Mediation, IAppOpenSdk AppOpen, INetworkReachability Reachability);

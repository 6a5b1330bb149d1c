using Knockabout.Engine.Scene;

namespace Knockabout.Game.Services;

/// <summary>
/// Looks at the remote configuration's file once a second of real time, so that a tuner's edit
/// reaches the running game; the file is read only when it has changed. A system of the runtime
/// rather than a scene object, so that watching adds nothing to the scene a run is compared by.
/// </summary>
public sealed class RemoteConfigWatcher : RuntimeSystem
{
    /// <summary>Real seconds between two looks at the file.</summary>
    public const float PollSeconds = 1f;

    private float _sinceLastLook;

    public LocalGameAnalytics? Service { get; private set; }

    /// <summary>Starts watching <paramref name="service"/>'s file in the current runtime.</summary>
    public static RemoteConfigWatcher Watch(LocalGameAnalytics service)
    {
        var watcher = Runtime.Current.GetSystem<RemoteConfigWatcher>();
        watcher.Service = service;
        watcher._sinceLastLook = 0f;
        return watcher;
    }

    protected override void PostUpdate(float deltaTime, float unscaledDeltaTime)
    {
        if (Service is null)
            return;
        _sinceLastLook += unscaledDeltaTime;
        if (_sinceLastLook < PollSeconds)
            return;
        _sinceLastLook -= PollSeconds;
        Service.PollRemoteConfig();
    }
}

using System.Collections;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;

namespace Knockabout.Game.Services;

/// <summary>
/// Looks at the remote configuration's file once a second of real time, so that a tuner's edit
/// reaches the running game; the file is read only when it has changed. Lives across scene loads.
/// </summary>
public sealed class RemoteConfigWatcher : Behaviour
{
    /// <summary>Real seconds between two looks at the file.</summary>
    public const float PollSeconds = 1f;

    public LocalGameAnalytics? service;

    /// <summary>Starts watching <paramref name="service"/>'s file from an object of its own.</summary>
    public static RemoteConfigWatcher Watch(LocalGameAnalytics service)
    {
        var obj = new SceneObject(nameof(RemoteConfigWatcher));
        obj.DontDestroyOnLoad();
        var watcher = obj.AddComponent<RemoteConfigWatcher>();
        watcher.service = service;
        return watcher;
    }

    protected override void Start() => StartRoutine(Poll());

    private IEnumerator Poll()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(PollSeconds);
            service?.PollRemoteConfig();
        }
    }
}

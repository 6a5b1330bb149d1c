namespace Knockabout.Engine.Scene;

/// <summary>
/// Scenes by name. A scene is built by a registered builder; loading destroys the objects of the
/// active scene (those marked to survive stay in the persistent scene) and builds the new one.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private PendingLoad? _pending;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        PersistentScene = new Scene("DontDestroyOnLoad");
        ActiveScene = new Scene("Untitled");
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects marked with <see cref="SceneObject.DontDestroyOnLoad"/>.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    /// <summary>Loads a scene at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        EnsureKnown(name);
        _pending = new PendingLoad(name, 0, null);
    }

    /// <summary>Loads a scene asynchronously: it completes at the end of the next frame.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        EnsureKnown(name);
        var op = new SceneLoadOperation(name);
        _pending = new PendingLoad(name, 1, op);
        return op;
    }

    /// <summary>Loads a scene at once (used at start-up, before the first frame).</summary>
    public void LoadSceneNow(string name)
    {
        EnsureKnown(name);
        Load(name);
    }

    private void EnsureKnown(string name)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
    }

    internal void EndOfFrame()
    {
        if (_pending is not { } p)
            return;
        if (p.FramesToWait > 0)
        {
            _pending = p with { FramesToWait = p.FramesToWait - 1 };
            if (p.Operation is not null)
                p.Operation.Progress = 0.9f;
            return;
        }
        _pending = null;
        Load(p.Name);
        p.Operation?.Complete();
    }

    private void Load(string name)
    {
        var old = ActiveScene;
        foreach (var root in old.RootObjects.ToArray())
            _runtime.DestroyNow(root);
        old.IsLoaded = false;
        _runtime.OnSceneUnloaded(old);
        ActiveScene = new Scene(name);
        _builders[name](ActiveScene);
        SceneLoaded?.Invoke(ActiveScene);
    }

    private sealed record PendingLoad(string Name, int FramesToWait, SceneLoadOperation? Operation);
}

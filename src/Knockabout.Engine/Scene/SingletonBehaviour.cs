namespace Knockabout.Engine;

/// <summary>
/// A manager reachable through <see cref="Instance"/>. A second live one destroys its own scene
/// object on creation and runs none of its own set-up (<see cref="IsDuplicate"/> is then true).
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    private static T? s_instance;

    /// <summary>The live instance of the current runtime, or null.</summary>
    public static T? Instance
    {
        get
        {
            var i = s_instance;
            if (i is null || i.IsDestroyed || i.PendingDestroy || i.SceneObject.PendingDestroy || i.Runtime != Runtime.CurrentOrNull || i.Runtime.IsDisposed)
                return null;
            return i;
        }
    }

    protected bool IsDuplicate { get; private set; }

    /// <summary>Keep the instance alive across scene loads (set before <c>Awake</c>, e.g. in the subclass constructor).</summary>
    protected virtual bool SurvivesSceneLoads => false;

    protected sealed override void Awake()
    {
        var current = Instance;
        if (current is not null && current != this)
        {
            IsDuplicate = true;
            SceneObject.Destroy();
            return;
        }
        s_instance = (T)this;
        if (SurvivesSceneLoads)
            SceneObject.DontDestroyOnLoad();
        OnAwake();
    }

    /// <summary>The subclass's own <c>Awake</c>; not called on a duplicate.</summary>
    protected virtual void OnAwake()
    {
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
            s_instance = null;
    }
}

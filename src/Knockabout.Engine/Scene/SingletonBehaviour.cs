namespace Knockabout.Engine.Scene;

/// <summary>
/// A manager reachable through <see cref="Instance"/>. A second live one destroys its own scene
/// object on creation and runs none of its own life cycle (<see cref="IsDuplicate"/> is then true):
/// its <c>OnAwake</c>, <c>OnEnable</c>, <c>Start</c>, updates, <c>OnDisable</c> and <c>OnDestroy</c>
/// never run. Its object is switched off at once, so what sits on it or under it and has not woken
/// yet never wakes either; it goes at the end of the frame.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    private static T? s_instance;

    // Registered the first time this kind of singleton is used, so every kind, whoever adds it,
    // starts each new runtime without an instance.
    static SingletonBehaviour() => RuntimeStatics.Register(() => s_instance = null);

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
            // Destroying only at the end of the frame would still enable and start the copy
            // (subscriptions, panels opened on its first frame): it is taken out at once.
            Runtime.Discard(this);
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

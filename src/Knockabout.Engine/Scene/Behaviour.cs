using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Scene;

/// <summary>
/// A component with a life cycle. Hooks run on the main thread in this order: <see cref="Awake"/>
/// (when first active), <see cref="OnEnable"/> (each time it becomes enabled and active in the
/// hierarchy), <see cref="Start"/> (before its first fixed or frame update), then every frame
/// <see cref="FixedUpdate"/> (per fixed step), <see cref="Update"/>, <see cref="LateUpdate"/>;
/// <see cref="OnDisable"/> each time it stops being enabled and active, and <see cref="OnDestroy"/>
/// at the end of the frame in which it or its object was destroyed.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal int ActiveIndex = -1;

    /// <summary>Set on a behaviour that must never run again (a duplicate manager): no enable, start, update, disable or destroy hook.</summary>
    internal bool Discarded;

    /// <summary>Switches the behaviour on or off; <see cref="OnEnable"/>/<see cref="OnDisable"/> run when that changes what is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (!IsDestroyed && Awoken)
                SceneObject.Runtime.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public Runtime Runtime => SceneObject.Runtime;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>A collider of this object touched another one; delivered inside the fixed step.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>A trigger collider of this object or the other object was entered; delivered inside the fixed step.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeStart() => Start();
    internal void InvokeOnDestroy() => OnDestroy();

    /// <summary>Destroys a scene object (with its children) at the end of the frame.</summary>
    public static void Destroy(SceneObject? sceneObject) => sceneObject?.Destroy();

    /// <summary>Destroys a scene object after a delay in game seconds.</summary>
    public static void Destroy(SceneObject? sceneObject, float delaySeconds) => sceneObject?.Destroy(delaySeconds);

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component? component) => component?.SceneObject.DestroyComponent(component);
}

namespace Knockabout.Engine.Scene;

/// <summary>
/// Something attached to a <see cref="SceneObject"/>. Components other than behaviours carry data
/// (transforms, renderers, colliders) and have no life-cycle hooks of their own.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private Transform? _transform;

    /// <summary>The object this component is attached to. Valid from the moment it is added.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    // Kept on first use: the per-body passes of every physics step go from a body to its transform,
    // and through the object that is one more read from memory each time. An object's transform
    // never changes.
    public Transform Transform => _transform ??= SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>True once the component or its object has been destroyed (at the end of the frame it was asked for).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the component is attached, not destroyed and its object not destroyed.</summary>
    public bool IsAlive => !IsDestroyed && _sceneObject is { IsDestroyed: false };

    internal bool PendingDestroy { get; set; }

    internal bool IsAttached => _sceneObject is not null;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>Called once when the component joins an object, before any life-cycle hook.</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>Called when the component leaves the scene for good (its object or itself destroyed).</summary>
    protected internal virtual void OnDetached()
    {
    }

    /// <summary>Called when the object's active-in-hierarchy state changes (also for non-behaviours).</summary>
    protected internal virtual void OnActiveChanged(bool activeInHierarchy)
    {
    }

    /// <summary>Called when the object's layer changes (colliders refresh their filters).</summary>
    protected internal virtual void OnLayerChanged()
    {
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}

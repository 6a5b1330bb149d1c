using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Scene;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an active flag, a <see cref="Transform"/> and
/// components. Created in the runtime's active scene; destroyed at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an object in the active scene of <see cref="Runtime.Current"/>.</summary>
    public SceneObject(string name = "Object", Transform? parent = null)
        : this(Runtime.Current, name, parent, rectTransform: false)
    {
    }

    internal SceneObject(Runtime runtime, string name, Transform? parent, bool rectTransform)
    {
        Runtime = runtime;
        Name = name;
        InstanceId = runtime.NextInstanceId();
        Transform = rectTransform ? new RectTransform() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = parent?.SceneObject.Scene ?? runtime.Scenes.ActiveScene;
        Scene.AddRoot(this);
        ActiveInHierarchy = true;
        if (parent is not null)
            Transform.SetParent(parent, worldPositionStays: false);
    }

    /// <summary>Creates a user-interface object whose transform is a <see cref="RectTransform"/>.</summary>
    public static SceneObject CreateUI(string name, Transform? parent = null)
        => new(Runtime.Current, name, parent, rectTransform: true);

    public Runtime Runtime { get; }

    public string Name { get; set; }

    /// <summary>An id unique within its runtime, counted from 1 in creation order; shown in traces as <c>Name#Id</c>.</summary>
    public int InstanceId { get; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics layer, 0..31 (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            if (_layer == value)
                return;
            _layer = value;
            foreach (var c in _components)
                c.OnLayerChanged();
        }
    }

    public Transform Transform { get; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The scene the object belongs to; changes when it is marked to survive scene loads.</summary>
    public Scene Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool PendingDestroy { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
            return;
        _activeSelf = active;
        Runtime.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a constructed component. Its <c>Awake</c> and <c>OnEnable</c> run now if the object is active.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        if (component is Transform)
            throw new InvalidOperationException("An object has exactly one transform.");
        component.Attach(this);
        _components.Add(component);
        ComponentsVersion++;
        component.OnAttached();
        if (component is Behaviour behaviour)
            Runtime.OnBehaviourAdded(behaviour);
        else if (!ActiveInHierarchy)
            component.OnActiveChanged(false);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>Searches this object, then its children depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        }
        // By index: the children as a read-only list would box an enumerator on every object walked.
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            transform.GetChild(i).SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Searches this object, then its parents up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy)
                continue;
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy() => Runtime.ScheduleDestroy(this);

    /// <summary>Destroys this object after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(float delaySeconds) => Runtime.ScheduleDestroy(this, delaySeconds);

    internal void DestroyComponent(Component component)
    {
        if (component is Transform)
            throw new InvalidOperationException("A transform is destroyed with its object.");
        Runtime.ScheduleDestroy(component);
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        ComponentsVersion++;
    }

    /// <summary>Moves whenever a component is added or removed: a lookup that found nothing holds until it moves.</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>Once destroyed: drops the references to the components (its transform stays) and to the children.</summary>
    internal void ReleaseForDestroy()
    {
        var transform = Transform;
        _components.Clear();
        _components.Add(transform);
        ComponentsVersion++;
        transform.ReleaseChildrenForDestroy();
    }

    /// <summary>Keeps this root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        var root = Transform.Root.SceneObject;
        root.MoveToScene(Runtime.Scenes.PersistentScene);
    }

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene)
            return;
        if (Transform.Parent is null)
            Scene.RemoveRoot(this);
        Scene = scene;
        if (Transform.Parent is null)
            scene.AddRoot(this);
        foreach (var child in Transform.Children)
            child.SceneObject.MoveToScene(scene);
    }

    /// <summary>The name and instance id, as traces show an object.</summary>
    public string TraceName => $"{Name}#{InstanceId}";

    public override string ToString() => Name;
}

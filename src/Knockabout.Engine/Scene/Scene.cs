namespace Knockabout.Engine.Scene;

/// <summary>A named set of root objects. The persistent scene holds objects that survive loads.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
            _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    /// <summary>Finds an active object anywhere in this scene by name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (root.IsDestroyed || !root.ActiveInHierarchy)
                continue;
            if (root.Name == name)
                return root;
            var found = root.Transform.FindDeep(name);
            if (found is not null && found.SceneObject.ActiveInHierarchy)
                return found.SceneObject;
        }
        return null;
    }

    public override string ToString() => Name;
}

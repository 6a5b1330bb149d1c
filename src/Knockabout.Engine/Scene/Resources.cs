using Knockabout.Engine.Diagnostics;

namespace Knockabout.Engine.Scene;

/// <summary>
/// Templates by name: each is a builder that makes a fresh object graph, so spawning a template
/// twice gives two independent copies.
/// </summary>
public sealed class Resources
{
    private readonly Dictionary<string, Func<Transform?, SceneObject>> _templates = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) a template. The builder receives the parent to build under (or null).</summary>
    public void Register(string name, Func<Transform?, SceneObject> builder) => _templates[name] = builder;

    public bool Has(string name) => _templates.ContainsKey(name);

    public IEnumerable<string> Names => _templates.Keys;

    /// <summary>Spawns a copy of a template, or returns false with a logged error when none has the name.</summary>
    public bool TrySpawn(string name, Transform? parent, out SceneObject spawned)
    {
        if (!_templates.TryGetValue(name, out var builder))
        {
            Log.Error($"No template named '{name}'.");
            spawned = null!;
            return false;
        }
        spawned = builder(parent);
        if (parent is not null && spawned.Transform.Parent != parent)
            spawned.Transform.SetParent(parent, worldPositionStays: false);
        return true;
    }

    /// <summary>Spawns a copy of a template; throws when none has the name.</summary>
    public SceneObject Spawn(string name, Transform? parent = null)
    {
        if (!_templates.TryGetValue(name, out var builder))
            throw new KeyNotFoundException($"No template named '{name}'.");
        var spawned = builder(parent);
        if (parent is not null && spawned.Transform.Parent != parent)
            spawned.Transform.SetParent(parent, worldPositionStays: false);
        return spawned;
    }
}

using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// Geometry built once per runtime and shared by everything that asks for the same thing again (a
/// level rebuilt for a retry makes the same characters and props). What it hands out is shared:
/// read it, draw it, copy it (<see cref="Mesh.Transformed"/>) to change it, but never change it.
/// </summary>
public sealed class MeshCache : RuntimeSystem
{
    // A level builds a few hundred distinct pieces at most; far past that something builds
    // geometry from changing sizes, which sharing would only hoard.
    private const int MaxEntries = 4096;

    // One table per kind of key, so that a key (mostly a small struct) is looked up as itself:
    // one table keyed by object boxed every lookup, some hundred a level load.
    private readonly Dictionary<Type, IStore> _stores = new();

    /// <summary>Pieces held.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// What <paramref name="build"/> makes of <paramref name="key"/>, built on the first call with an
    /// equal key in the current runtime and shared after. Without a current runtime it is built afresh.
    /// </summary>
    public static T Shared<TKey, T>(TKey key, Func<TKey, T> build)
        where TKey : notnull
        where T : class
    {
        if (Runtime.CurrentOrNull is not { IsDisposed: false } runtime)
            return build(key);
        return runtime.GetSystem<MeshCache>().GetOrBuild(key, build);
    }

    public T GetOrBuild<TKey, T>(TKey key, Func<TKey, T> build)
        where TKey : notnull
        where T : class
    {
        if (!_stores.TryGetValue(typeof(TKey), out var store))
            _stores.Add(typeof(TKey), store = new Store<TKey>());
        var built = ((Store<TKey>)store).Built;
        if (built.TryGetValue(key, out var found) && found is T hit)
            return hit;
        var made = build(key);
        if (Count >= MaxEntries)
            Clear();
        if (built.TryAdd(key, made))
            Count++;
        else
            built[key] = made;
        return made;
    }

    public override void Dispose()
    {
        Clear();
        base.Dispose();
    }

    private void Clear()
    {
        foreach (var store in _stores.Values)
            store.Clear();
        Count = 0;
    }

    private interface IStore
    {
        void Clear();
    }

    private sealed class Store<TKey> : IStore
        where TKey : notnull
    {
        public Dictionary<TKey, object> Built { get; } = new();

        public void Clear() => Built.Clear();
    }
}

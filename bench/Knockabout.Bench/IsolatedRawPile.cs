using System.Numerics;
using System.Reflection;
using System.Runtime.Loader;

namespace Knockabout.Bench;

/// <summary>
/// A <see cref="RawPile"/> that runs on a copy of Jitter2 of its own. The runtime compiles each
/// method once per process and specialises the compiled code for the calls it has seen (the
/// world's call of its tree's filter, a delegate called 32 600 times a step with 100 characters;
/// the shapes' virtual methods): with both piles on one Jitter2 that profile mixes the two cases'
/// filters and shapes, which neither has alone. With a copy each, each pile's Jitter2 sees only
/// its own, as the game's does.
/// The copy is this assembly and Jitter2 loaded again into a load context of their own (the
/// engine and the framework are shared); the pile is reached through delegates of framework
/// types, since the copy's types are not this assembly's.
/// </summary>
internal sealed class IsolatedRawPile : IPileScene
{
    private static readonly Lazy<Assembly> s_copy = new(LoadCopy);

    private readonly IDisposable _pile;
    private readonly Action _step;
    private readonly Func<double> _worldStepMs;
    private readonly Func<int> _bodyCount;
    private readonly Action<float[]> _export;
    private readonly Action<float[]> _import;
    private readonly Action _refreshTree;
    private readonly Func<float> _maxSpeed;
    private readonly Func<int> _awakeBodies;
    private readonly Action<bool> _allowSleeping;
    private readonly Func<Vector3, Vector3, bool> _raycast;

    public IsolatedRawPile(int characters, bool multiThreaded, bool deterministic)
    {
        var type = s_copy.Value.GetType(typeof(RawPile).FullName!, throwOnError: true)!;
        _pile = (IDisposable)Activator.CreateInstance(type, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, [characters, multiThreaded, deterministic], null)!;
        _step = Bind<Action>(type, nameof(Step));
        _worldStepMs = Bind<Func<double>>(type, "get_" + nameof(WorldStepMs));
        _bodyCount = Bind<Func<int>>(type, "get_" + nameof(BodyCount));
        _export = Bind<Action<float[]>>(type, nameof(ExportBodies));
        _import = Bind<Action<float[]>>(type, nameof(ImportBodies));
        _refreshTree = Bind<Action>(type, nameof(RefreshTree));
        _maxSpeed = Bind<Func<float>>(type, "get_" + nameof(MaxSpeed));
        _awakeBodies = Bind<Func<int>>(type, "get_" + nameof(AwakeBodies));
        _allowSleeping = Bind<Action<bool>>(type, "set_" + nameof(AllowSleeping));
        _raycast = Bind<Func<Vector3, Vector3, bool>>(type, nameof(Raycast));
    }

    public void Step() => _step();

    public double WorldStepMs => _worldStepMs();

    public int BodyCount => _bodyCount();

    public void ExportBodies(float[] state) => _export(state);

    public void ImportBodies(float[] state) => _import(state);

    public void RefreshTree() => _refreshTree();

    public float MaxSpeed => _maxSpeed();

    public int AwakeBodies => _awakeBodies();

    public bool AllowSleeping
    {
        set => _allowSleeping(value);
    }

    public bool Raycast(Vector3 origin, Vector3 direction) => _raycast(origin, direction);

    public void Dispose() => _pile.Dispose();

    private T Bind<T>(Type type, string method) where T : Delegate
        => type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public)!.CreateDelegate<T>(_pile);

    private static Assembly LoadCopy()
    {
        var context = new CopyContext();
        return context.LoadFromAssemblyPath(typeof(IsolatedRawPile).Assembly.Location);
    }

    /// <summary>Loads this assembly and Jitter2 afresh; everything else comes from the default context.</summary>
    private sealed class CopyContext() : AssemblyLoadContext("raw pile")
    {
        private static readonly string s_jitter = typeof(Jitter2.World).Assembly.Location;

        protected override Assembly? Load(AssemblyName name)
            => name.Name == typeof(Jitter2.World).Assembly.GetName().Name ? LoadFromAssemblyPath(s_jitter) : null;
    }
}

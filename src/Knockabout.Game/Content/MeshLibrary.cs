using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Content;

/// <summary>Named meshes that level objects refer to with <c>"mesh"</c>; each name builds a fresh mesh.</summary>
public sealed class MeshLibrary : RuntimeSystem
{
    private readonly Dictionary<string, Func<Mesh>> _meshes = new(StringComparer.Ordinal);

    public static MeshLibrary Current => Runtime.Current.GetSystem<MeshLibrary>();

    public void Register(string name, Func<Mesh> build) => _meshes[name] = build;

    public bool Has(string name) => _meshes.ContainsKey(name);

    public bool TryGet(string name, out Mesh mesh)
    {
        if (_meshes.TryGetValue(name, out var build))
        {
            mesh = build();
            return true;
        }
        mesh = null!;
        return false;
    }
}

using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform with one material per sub-mesh (or one for all).</summary>
public sealed class MeshRenderer : Component
{
    private Material[] _materials = Array.Empty<Material>();

    public Mesh? Mesh { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>The first material; setting it replaces all.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => _materials = value is null ? Array.Empty<Material>() : [value];
    }

    public Material[] Materials
    {
        get => _materials;
        set => _materials = value ?? Array.Empty<Material>();
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>Drawn and visible: enabled, with a mesh, and its object active.</summary>
    public bool IsVisible => Enabled && Mesh is not null && !IsDestroyed && SceneObject.ActiveInHierarchy;
}

using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Characters;

/// <summary>
/// Drives a mesh by blend-shape weights (0..100, by index): the renderer's mesh is a working copy
/// of the base mesh whose vertices are the base plus each shape's offsets times its weight / 100.
/// Weights may be set many times a frame (tweens); the mesh is rebuilt once, in <c>LateUpdate</c>,
/// or at once by <see cref="Apply"/>.
/// </summary>
public sealed class BlendShapeFace : Behaviour
{
    private Mesh? _base;
    private BlendShape[] _shapes = Array.Empty<BlendShape>();
    private float[] _weights = Array.Empty<float>();
    private bool _dirty;

    public MeshRenderer? Target { get; private set; }

    public int BlendShapeCount => _shapes.Length;

    /// <summary>Sets the renderer to drive, its rest mesh and the shapes (each with one offset per vertex).</summary>
    public void Initialize(MeshRenderer target, Mesh baseMesh, IReadOnlyList<BlendShape> shapes)
    {
        foreach (var s in shapes)
        {
            if (s.Deltas.Length != baseMesh.Vertices.Length)
                throw new ArgumentException($"Blend shape '{s.Name}' has {s.Deltas.Length} offsets for {baseMesh.Vertices.Length} vertices.", nameof(shapes));
        }
        Target = target;
        _base = baseMesh;
        _shapes = shapes.ToArray();
        _weights = new float[_shapes.Length];
        // Only the vertices move; the rest of the working copy is the base mesh's, which nothing changes.
        target.Mesh = new Mesh((Vector3[])baseMesh.Vertices.Clone(), baseMesh.Normals, baseMesh.Uvs, baseMesh.Indices, baseMesh.Name)
        {
            Colors = baseMesh.Colors,
        };
        _dirty = false;
    }

    public string GetBlendShapeName(int index) => (uint)index < (uint)_shapes.Length ? _shapes[index].Name : string.Empty;

    /// <summary>The index of a shape by name, or −1.</summary>
    public int GetBlendShapeIndex(string name) => Array.FindIndex(_shapes, s => s.Name == name);

    /// <summary>A shape's weight, 0 for an index the face does not have.</summary>
    public float GetBlendShapeWeight(int index) => (uint)index < (uint)_weights.Length ? _weights[index] : 0f;

    /// <summary>Sets a shape's weight, clamped to 0..100; an index the face does not have is ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index >= (uint)_weights.Length || float.IsNaN(weight))
            return;
        weight = Math.Clamp(weight, 0f, 100f);
        if (_weights[index] == weight)
            return;
        _weights[index] = weight;
        _dirty = true;
    }

    public void SetBlendShapeWeight(FaceShape shape, float weight) => SetBlendShapeWeight((int)shape, weight);

    public float GetBlendShapeWeight(FaceShape shape) => GetBlendShapeWeight((int)shape);

    /// <summary>Rebuilds the driven mesh now if a weight changed.</summary>
    public void Apply()
    {
        if (!_dirty || _base is null || Target?.Mesh is not { } mesh)
            return;
        _dirty = false;
        var v = mesh.Vertices;
        Array.Copy(_base.Vertices, v, v.Length);
        for (var s = 0; s < _shapes.Length; s++)
        {
            var w = _weights[s] / 100f;
            if (w <= 0)
                continue;
            var d = _shapes[s].Deltas;
            for (var i = 0; i < v.Length; i++)
                v[i] += d[i] * w;
        }
        mesh.MarkChanged();
    }

    protected internal override void LateUpdate() => Apply();
}

using System.Numerics;
using Raylib_cs;
using EColor = Knockabout.Engine.Rendering.Color;
using EMesh = Knockabout.Engine.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Many small meshes joined in world space into one GPU mesh, rebuilt every frame. Software OpenGL
/// pays far more per draw call than per vertex, so a scene of jointed primitive characters is drawn
/// in a handful of calls: material colours and texture offsets go into the vertices.
/// </summary>
internal sealed unsafe class DynamicBatch : IDisposable
{
    public const int MaxVertices = ushort.MaxValue;

    private RMesh _gpu;
    private int _capVertices;
    private int _capIndices;
    private Vector3[] _pos = new Vector3[1024];
    private Vector3[] _nrm = new Vector3[1024];
    private Vector2[] _uv = new Vector2[1024];
    private uint[] _col = new uint[1024];
    private ushort[] _idx = new ushort[2048];
    private int _vertexCount;
    private int _indexCount;

    public int VertexCount => _vertexCount;

    public bool IsEmpty => _indexCount == 0;

    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
    }

    /// <summary>Appends a mesh placed by <paramref name="world"/>, tinted and with its texture coordinates moved.</summary>
    public void Add(EMesh mesh, in Matrix4x4 world, EColor tint, Vector2 uvOffset, Vector2 uvScale)
    {
        var n = mesh.Vertices.Length;
        Grow(ref _pos, _vertexCount + n);
        Grow(ref _nrm, _vertexCount + n);
        Grow(ref _uv, _vertexCount + n);
        Grow(ref _col, _vertexCount + n);
        Grow(ref _idx, _indexCount + mesh.Indices.Length);
        var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
        var packedTint = Pack(tint);
        var colors = mesh.Colors;
        var baseIndex = _vertexCount;
        for (var i = 0; i < n; i++)
        {
            var k = baseIndex + i;
            _pos[k] = Vector3.Transform(mesh.Vertices[i], world);
            var nn = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            var len = nn.Length();
            _nrm[k] = len > 1e-8f ? nn / len : Vector3.UnitY;
            _uv[k] = mesh.Uvs[i] * uvScale + uvOffset;
            _col[k] = colors is null ? packedTint : Pack(colors[i] * tint);
        }
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i++)
            _idx[_indexCount + i] = (ushort)(indices[i] + baseIndex);
        _vertexCount += n;
        _indexCount += indices.Length;
    }

    /// <summary>Sends this frame's contents to the GPU; the mesh is valid until the next upload.</summary>
    public RMesh Upload()
    {
        if (_vertexCount > _capVertices || _indexCount > _capIndices)
            Reallocate(NextCapacity(_vertexCount, _capVertices), NextCapacity(_indexCount, _capIndices));
        fixed (Vector3* p = _pos)
            Raylib.UpdateMeshBuffer(_gpu, RMesh.VboIdIndexVertices, p, _vertexCount * 12, 0);
        fixed (Vector3* p = _nrm)
            Raylib.UpdateMeshBuffer(_gpu, RMesh.VboIdIndexNormals, p, _vertexCount * 12, 0);
        fixed (Vector2* p = _uv)
            Raylib.UpdateMeshBuffer(_gpu, RMesh.VboIdIndexTexCoords, p, _vertexCount * 8, 0);
        fixed (uint* p = _col)
            Raylib.UpdateMeshBuffer(_gpu, RMesh.VboIdIndexColors, p, _vertexCount * 4, 0);
        fixed (ushort* p = _idx)
            Rlgl.UpdateVertexBufferElements(_gpu.VboId[RMesh.VboIdIndexIndices], p, _indexCount * 2, 0);
        var mesh = _gpu;
        mesh.TriangleCount = _indexCount / 3;
        mesh.VertexCount = _vertexCount;
        return mesh;
    }

    private void Reallocate(int vertices, int indices)
    {
        if (_gpu.VaoId != 0)
            Raylib.UnloadMesh(_gpu);
        _gpu = new RMesh(vertices, indices / 3);
        _gpu.AllocVertices();
        _gpu.AllocNormals();
        _gpu.AllocTexCoords();
        _gpu.AllocColors();
        _gpu.AllocIndices();
        Raylib.UploadMesh(ref _gpu, true);
        _capVertices = vertices;
        _capIndices = indices / 3 * 3;
    }

    private static int NextCapacity(int needed, int current)
    {
        var cap = Math.Max(current, 1024);
        while (cap < needed)
            cap *= 2;
        return cap;
    }

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size)
            Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }

    private static uint Pack(EColor c)
        => GpuMeshCache.ToByte(c.R) | (uint)GpuMeshCache.ToByte(c.G) << 8 | (uint)GpuMeshCache.ToByte(c.B) << 16 | (uint)GpuMeshCache.ToByte(c.A) << 24;

    public void Dispose()
    {
        if (_gpu.VaoId != 0)
            Raylib.UnloadMesh(_gpu);
        _gpu = default;
    }
}

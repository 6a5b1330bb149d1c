using System.Numerics;
using Raylib_cs;
using EColor = Knockabout.Engine.Rendering.Color;
using EMesh = Knockabout.Engine.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Many small meshes joined in world space into one GPU mesh, filled again every frame. Software
/// OpenGL pays far more per draw call than per vertex, so a scene of jointed primitive characters is
/// drawn in a handful of calls: material colours and texture offsets go into the vertices. A frame
/// whose meshes are the ones of the frame before, placed and tinted alike and in the same order,
/// transforms and uploads nothing; after the first member that differs, the rest are written again.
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
    private Member[] _members = new Member[64];
    private int _vertexCount;
    private int _indexCount;
    private int _count;
    // Members of the last frame whose vertices the arrays still hold, and whether this frame has
    // already met one that differs (from there on every member is written).
    private int _validCount;
    private bool _changed;
    // The GPU mesh holds the arrays' contents up to these counts unless a member was written since.
    private bool _gpuStale = true;
    private int _gpuVertexCount;
    private int _gpuIndexCount;

    public int VertexCount => _vertexCount;

    public bool IsEmpty => _indexCount == 0;

    /// <summary>True when the next <see cref="Upload"/> has to send vertices to the GPU.</summary>
    public bool NeedsUpload => _gpuStale || _gpuVertexCount != _vertexCount || _gpuIndexCount != _indexCount;

    /// <summary>This frame's world positions, for checks.</summary>
    internal ReadOnlySpan<Vector3> Positions => _pos.AsSpan(0, _vertexCount);

    /// <summary>This frame's packed vertex colours, for checks.</summary>
    internal ReadOnlySpan<uint> Colors => _col.AsSpan(0, _vertexCount);

    public void Clear()
    {
        _validCount = _count;
        _count = 0;
        _changed = false;
        _vertexCount = 0;
        _indexCount = 0;
    }

    /// <summary>Appends a mesh placed by <paramref name="world"/>, tinted and with its texture coordinates moved.</summary>
    public void Add(EMesh mesh, in Matrix4x4 world, EColor tint, Vector2 uvOffset, Vector2 uvScale)
    {
        var n = mesh.Vertices.Length;
        var member = new Member(mesh, mesh.Version, world, tint, uvOffset, uvScale);
        if (!_changed && _count < _validCount && _members[_count] == member)
        {
            // Same mesh, same place, same tint as last frame: its vertices are already there.
            _count++;
            _vertexCount += n;
            _indexCount += mesh.Indices.Length;
            return;
        }
        _changed = true;
        _gpuStale = true;
        Grow(ref _members, _count + 1);
        _members[_count++] = member;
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
        if (!NeedsUpload)
            return Current();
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
        _gpuStale = false;
        _gpuVertexCount = _vertexCount;
        _gpuIndexCount = _indexCount;
        return Current();
    }

    private RMesh Current()
    {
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
        _gpuStale = true;
    }

    /// <summary>What decides a member's vertices; a changed mesh shows as a new version.</summary>
    private readonly record struct Member(EMesh Mesh, int Version, Matrix4x4 World, EColor Tint, Vector2 UvOffset, Vector2 UvScale);
}

/*
 * Keeps one GPU copy per engine mesh, matched by reference, so two meshes with equal contents
 * still get a copy each. Get builds the copy on first request, builds it again when the mesh's
 * version has moved on, and stamps the entry with the current frame. EndFrame advances that frame
 * number and now and then unloads the entries whose stamp is too old. A handle from Get therefore
 * holds only until its mesh is rebuilt or evicted, and should be asked for again on each draw.
 */
using Raylib_cs;
using EMesh = Knockabout.Engine.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Engine meshes uploaded to the GPU, re-uploaded when their version changes and freed when they
/// have not been drawn for a while (baked and debris meshes come and go).
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int EvictAfterFrames = 180;

    private readonly Dictionary<EMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EMesh> _evict = new();
    private int _frame;

    public int Count => _entries.Count;

    public RMesh Get(EMesh mesh)
    {
        if (_entries.TryGetValue(mesh, out var e))
        {
            if (e.Version == mesh.Version)
            {
                e.LastFrame = _frame;
                return e.Gpu;
            }
            // The entry holds the cache's handle to the old buffers, so they are freed before it
            // is dropped and replaced.
            Raylib.UnloadMesh(e.Gpu);
            _entries.Remove(mesh);
        }
        var gpu = Upload(mesh);
        _entries[mesh] = new Entry { Gpu = gpu, Version = mesh.Version, LastFrame = _frame };
        return gpu;
    }

    /// <summary>Ends a frame: frees meshes unused for a few seconds.</summary>
    public void EndFrame()
    {
        _frame++;
        // Sweeping on every 60th frame means an entry goes 181 to 240 frames after its last use.
        // One last drawn in frame 10 survives the sweep at 180 (age 170) and is freed at 240 (age
        // 230).
        if (_frame % 60 != 0)
            return;
        _evict.Clear();
        foreach (var (m, e) in _entries)
        {
            if (_frame - e.LastFrame > EvictAfterFrames)
                _evict.Add(m);
        }
        foreach (var m in _evict)
        {
            Raylib.UnloadMesh(_entries[m].Gpu);
            _entries.Remove(m);
        }
    }

    private static RMesh Upload(EMesh m)
    {
        // Raylib indexes with 16 bits; larger meshes go up as plain triangle lists.
        var indexed = m.Vertices.Length <= ushort.MaxValue;
        // Without indices each index becomes a vertex of its own: 70000 vertices with 300000
        // indices go up as 300000 vertices. At exactly 65535 vertices the highest index is 65534,
        // which still fits a ushort.
        var count = indexed ? m.Vertices.Length : m.Indices.Length;
        var rm = new RMesh(count, m.TriangleCount);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        var v = rm.VerticesAs<float>();
        var n = rm.NormalsAs<float>();
        var t = rm.TexCoordsAs<float>();
        // Stays empty for a mesh without colours; the loop writes to it only under the same null
        // check.
        Span<byte> c = default;
        if (m.Colors is not null)
        {
            rm.AllocColors();
            c = rm.ColorsAs<byte>();
        }
        for (var i = 0; i < count; i++)
        {
            var src = indexed ? i : m.Indices[i];
            var p = m.Vertices[src];
            var nn = m.Normals[src];
            var uv = m.Uvs[src];
            v[i * 3] = p.X;
            v[i * 3 + 1] = p.Y;
            v[i * 3 + 2] = p.Z;
            n[i * 3] = nn.X;
            n[i * 3 + 1] = nn.Y;
            n[i * 3 + 2] = nn.Z;
            t[i * 2] = uv.X;
            t[i * 2 + 1] = uv.Y;
            if (m.Colors is not null)
            {
                var col = m.Colors[src];
                c[i * 4] = ToByte(col.R);
                c[i * 4 + 1] = ToByte(col.G);
                c[i * 4 + 2] = ToByte(col.B);
                c[i * 4 + 3] = ToByte(col.A);
            }
        }
        if (indexed)
        {
            rm.AllocIndices();
            var idx = rm.IndicesAs<ushort>();
            for (var i = 0; i < m.Indices.Length; i++)
                idx[i] = (ushort)m.Indices[i];
        }
        // False asks for static buffers: a changed mesh gets a new upload, not an update in place.
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    /// <summary>
    /// Rounds, then clamps, so 0.5 gives 128 and an overbright 1.1 gives 255 instead of wrapping
    /// round.
    /// </summary>
    internal static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            Raylib.UnloadMesh(e.Gpu);
        _entries.Clear();
    }

    private sealed class Entry
    {
        public RMesh Gpu;
        public int Version;
        public int LastFrame;
    }
}

/*
 * Turns an engine texture into a GPU texture by one of three routes: null gives the white texture,
 * a file path goes to GetFile, and anything else is uploaded from its pixels. Pixel textures are
 * matched by reference and replaced when their version changes, while files are matched by path
 * and kept as first loaded. Both kinds pass through Prepare and stay on the GPU until Dispose. The
 * white texture comes from the caller and is not unloaded here.
 */
using Knockabout.Engine.Diagnostics;
using Raylib_cs;
using ETexture = Knockabout.Engine.Rendering.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Engine textures on the GPU: pixel textures uploaded (again when changed), file textures read from
/// the shipped data folder once. A file that cannot be read is logged once and drawn plain white.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private readonly Dictionary<ETexture, (RTexture Gpu, int Version)> _pixels = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A null value records a failed load, so the disk is not tried and the warning not logged
    /// again for that path.
    /// </summary>
    private readonly Dictionary<string, RTexture?> _files = new();
    private readonly string _dataFolder;

    public GpuTextureCache(string dataFolder, RTexture white)
    {
        _dataFolder = dataFolder;
        White = white;
    }

    public RTexture White { get; }

    public RTexture Get(ETexture? texture)
    {
        if (texture is null)
            return White;
        if (texture.FilePath is { } path)
            return GetFile(path, texture.Repeat) ?? White;
        if (_pixels.TryGetValue(texture, out var e))
        {
            if (e.Version == texture.Version)
                return e.Gpu;
            // Only the GPU side needs freeing here; the assignment below overwrites the entry.
            Raylib.UnloadTexture(e.Gpu);
        }
        var gpu = Upload(texture);
        _pixels[texture] = (gpu, texture.Version);
        return gpu;
    }

    private RTexture? GetFile(string path, bool repeat)
    {
        if (_files.TryGetValue(path, out var known))
            return known;
        // A rooted path is used as it stands; a relative one is looked up in the data folder.
        var full = Path.IsPathRooted(path) ? path : Path.Combine(_dataFolder, path);
        RTexture? result = null;
        if (File.Exists(full))
        {
            // Raylib reports a failed load as id 0, which leaves the result null just as a missing
            // file does.
            var t = Raylib.LoadTexture(full);
            if (t.Id != 0)
            {
                Prepare(ref t, repeat);
                result = t;
            }
        }
        if (result is null)
            Log.Warning($"Texture file '{path}' could not be read; drawing it white.");
        _files[path] = result;
        return result;
    }

    private static RTexture Upload(ETexture t)
    {
        // Four bytes a pixel in the order R, G, B, A, to match the format given below: pixel 2
        // fills bytes 8 to 11.
        var bytes = new byte[t.Width * t.Height * 4];
        for (var i = 0; i < t.Pixels.Length; i++)
        {
            var c = t.Pixels[i];
            bytes[i * 4] = GpuMeshCache.ToByte(c.R);
            bytes[i * 4 + 1] = GpuMeshCache.ToByte(c.G);
            bytes[i * 4 + 2] = GpuMeshCache.ToByte(c.B);
            bytes[i * 4 + 3] = GpuMeshCache.ToByte(c.A);
        }
        // The image only points at the managed array, so the array stays pinned until the texture
        // is made. The image must not be unloaded, because raylib does not own that memory.
        fixed (byte* p = bytes)
        {
            var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib.LoadTextureFromImage(img);
            Prepare(ref gpu, t.Repeat);
            return gpu;
        }
    }

    private static void Prepare(ref RTexture t, bool repeat)
    {
        // Mipmaps come first: trilinear filtering blends between levels, and raylib checks the
        // level count that this call stores in the texture.
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _pixels.Values)
            Raylib.UnloadTexture(gpu);
        foreach (var t in _files.Values)
        {
            // Files that failed to load are null and have nothing to free.
            if (t is { } tex)
                Raylib.UnloadTexture(tex);
        }
        _pixels.Clear();
        _files.Clear();
    }
}

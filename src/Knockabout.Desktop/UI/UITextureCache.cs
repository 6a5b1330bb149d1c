/*
 * Maps engine textures to GPU textures, loading or uploading on the first request and returning
 * the stored entry afterwards. Both routes end in Prepare, which sets mipmaps, filter and wrap. A
 * failed load is stored too, with Id 0, so a bad file is tried and logged once per texture object.
 * Calls need the Raylib window open, Dispose included.
 */
using Knockabout.Engine.Diagnostics;
using Raylib_cs;
using ETexture = Knockabout.Engine.Rendering.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Knockabout.Desktop.UI;

/// <summary>GPU copies of the UI's textures: pixel textures re-uploaded when their version changes, file textures loaded once from the data folder.</summary>
internal sealed unsafe class UITextureCache : IDisposable
{
    private readonly string _dataFolder;
    /// <summary>
    /// Keyed by object identity, so two texture objects naming the same file get separate GPU
    /// copies.
    /// </summary>
    private readonly Dictionary<ETexture, (RTexture Gpu, int Version)> _textures = new(ReferenceEqualityComparer.Instance);

    public UITextureCache(string dataFolder) => _dataFolder = dataFolder;

    /// <summary>The GPU texture, or null when a file cannot be read (logged once; the image draws as a plain shape).</summary>
    public RTexture? Get(ETexture texture)
    {
        if (_textures.TryGetValue(texture, out var entry))
        {
            // Version counts only for pixel textures; a file texture keeps its first result, even
            // a failed one.
            if (texture.FilePath is not null || entry.Version == texture.Version)
                return entry.Gpu.Id == 0 ? null : entry.Gpu;
            // This frees the old handle, so callers should ask again for each draw instead of
            // keeping a result.
            Raylib.UnloadTexture(entry.Gpu);
        }
        var gpu = texture.FilePath is { } path ? LoadFile(path) : Upload(texture);
        _textures[texture] = (gpu, texture.Version);
        return gpu.Id == 0 ? null : gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _textures.Values)
        {
            if (gpu.Id != 0)
                Raylib.UnloadTexture(gpu);
        }
        _textures.Clear();
    }

    private RTexture LoadFile(string path)
    {
        var full = Path.IsPathRooted(path) ? path : Path.Combine(_dataFolder, path);
        if (!File.Exists(full))
        {
            Log.Warning($"UI texture '{path}' is missing; the image is drawn without it.");
            return default;
        }
        var gpu = Raylib.LoadTexture(full);
        if (gpu.Id == 0)
        {
            Log.Warning($"UI texture '{path}' could not be read; the image is drawn without it.");
            return default;
        }
        return Prepare(gpu);
    }

    private static RTexture Upload(ETexture texture)
    {
        // Four bytes per pixel in RGBA order: a 2 × 2 texture needs 16, and pixel 3 fills bytes 12
        // to 15.
        var bytes = new byte[texture.Width * texture.Height * 4];
        var px = texture.Pixels;
        for (var i = 0; i < px.Length; i++)
        {
            bytes[i * 4] = ToByte(px[i].R);
            bytes[i * 4 + 1] = ToByte(px[i].G);
            bytes[i * 4 + 2] = ToByte(px[i].B);
            bytes[i * 4 + 3] = ToByte(px[i].A);
        }
        // The array stays pinned while Raylib reads it; the image is not unloaded because its data
        // is managed memory.
        fixed (byte* data = bytes)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Prepare(Raylib.LoadTextureFromImage(image));
        }
    }

    private static RTexture Prepare(RTexture gpu)
    {
        // Mipmaps come first because trilinear filtering blends between them; ref lets the call
        // record their count in the struct.
        Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    /// <summary>
    /// Clamping stops out-of-range colours from wrapping: 1.2 gives 255, -0.1 gives 0, and 0.5
    /// rounds from 127.5 to 128.
    /// </summary>
    internal static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

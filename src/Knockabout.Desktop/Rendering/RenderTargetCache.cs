using Raylib_cs;
using ERenderTexture = Knockabout.Engine.Rendering.RenderTexture;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// The GPU targets of the engine's render textures, shared by the scene renderer (which draws the
/// cameras into them) and the UI renderer (which shows them). A target is made on first use and
/// freed once its texture has not been drawn for a while, so panels opened again and again do not
/// pile up GPU memory.
/// </summary>
public sealed class RenderTargetCache : IDisposable
{
    // Frames a target may go undrawn before it is freed: long enough for a panel closed and opened again.
    private const int IdleFrames = 120;

    private readonly Dictionary<ERenderTexture, Entry> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<ERenderTexture> _stale = new();
    private long _frame;

    /// <summary>The target of <paramref name="texture"/>, made now when it has none.</summary>
    internal RenderTexture2D Target(ERenderTexture texture)
    {
        if (!_targets.TryGetValue(texture, out var entry))
        {
            var target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            entry = new Entry { Target = target };
            _targets[texture] = entry;
        }
        entry.LastDrawn = _frame;
        return entry.Target;
    }

    /// <summary>The drawn picture of <paramref name="texture"/>, or null when no camera has drawn it yet.</summary>
    internal Raylib_cs.Texture2D? Picture(ERenderTexture texture)
        => _targets.TryGetValue(texture, out var entry) && entry.Target.Id != 0 ? entry.Target.Texture : null;

    /// <summary>Ends a frame: frees the targets no camera has drawn for <see cref="IdleFrames"/> frames.</summary>
    internal void EndFrame()
    {
        _frame++;
        foreach (var (texture, entry) in _targets)
        {
            if (_frame - entry.LastDrawn > IdleFrames)
                _stale.Add(texture);
        }
        foreach (var texture in _stale)
        {
            Raylib.UnloadRenderTexture(_targets[texture].Target);
            _targets.Remove(texture);
        }
        _stale.Clear();
    }

    public int Count => _targets.Count;

    public void Dispose()
    {
        foreach (var entry in _targets.Values)
            Raylib.UnloadRenderTexture(entry.Target);
        _targets.Clear();
    }

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public long LastDrawn;
    }
}

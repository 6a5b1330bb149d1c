namespace Knockabout.Engine.Rendering;

/// <summary>How a line's texture runs along it.</summary>
public enum LineTextureMode
{
    /// <summary>Once over the whole length.</summary>
    Stretch,
    /// <summary>Repeated every world unit (times the material's texture scale).</summary>
    Tile,
}

namespace Knockabout.Engine.Rendering;

/// <summary>How a surface is shaded by the renderer.</summary>
public enum ShadingModel
{
    /// <summary>Soft directional light with ambient fill.</summary>
    Lit,
    /// <summary>Flat colour, no light (effects, UI-like props).</summary>
    Unlit,
    /// <summary>Pale, glossy and slightly see-through (frozen characters).</summary>
    Ice,
}

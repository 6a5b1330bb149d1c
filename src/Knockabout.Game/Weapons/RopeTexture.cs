using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Weapons;

/// <summary>
/// Keeps a stretched stick's pattern at a steady size: the texture repeats with the stick's length
/// instead of stretching, and may crawl along the rope (the electric wire's current).
/// </summary>
public sealed class RopeTexture : Behaviour
{
    /// <summary>The stick mesh's side covers this share of the texture's v range (the caps take the rest).</summary>
    private const float SideShare = 0.5f;

    public Material? material;

    /// <summary>Pattern repeats per world unit of rope.</summary>
    public float repeatsPerUnit = 4f;

    /// <summary>Repeats per second the pattern moves from the gun towards the far end.</summary>
    public float scrollSpeed;

    private float _offset;

    protected override void LateUpdate()
    {
        if (material is null)
            return;
        // The stick's z scale is half the length it spans.
        var length = MathF.Max(Transform.LocalScale.Z * 2f, 0.01f);
        var repeats = MathF.Max(1f, length * repeatsPerUnit) / SideShare;
        _offset = (_offset + scrollSpeed * Runtime.Clock.DeltaTime) % 1f;
        material.MainTextureScale = new Vector2(1f, repeats);
        material.MainTextureOffset = new Vector2(0f, _offset);
    }
}

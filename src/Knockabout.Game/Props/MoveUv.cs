using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;

namespace Knockabout.Game.Props;

/// <summary>
/// Slides a surface's texture a little every frame (water, a belt, a screen): the offset grows by
/// speed × frame time, so a paused game freezes it. Does nothing on an object without a mesh renderer.
/// </summary>
public sealed class MoveUv : Behaviour
{
    public static readonly Vector2 DefaultSpeed = new(0.1f, 0.1f);

    /// <summary>Texture units a second along u and v.</summary>
    public Vector2 uvSpeed = DefaultSpeed;

    public MeshRenderer? meshRenderer;

    /// <summary>The surface's own copy of its material, taken on the first frame.</summary>
    public Material? material;

    protected override void Start()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        // Its own copy, so that other surfaces painted with the same material keep still.
        if (meshRenderer?.Material is { } shared)
        {
            var materials = meshRenderer.Materials;
            materials[0] = material = shared.Copy();
        }
    }

    protected override void Update()
    {
        if (material is null)
            return;
        var dt = Time.DeltaTime;
        material.MainTextureOffset += new Vector2(uvSpeed.X * dt, uvSpeed.Y * dt);
    }
}

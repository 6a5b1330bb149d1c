using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;

namespace Knockabout.Game.Props;

/// <summary>
/// Slides a line's texture with game time: the offset is game time × speed, so at a given moment
/// it reads the same whatever the frame rate, and it stands still while the game is paused. The
/// offset is left to grow; the texture repeats, so the picture wraps by itself.
/// </summary>
public sealed class MaterialOffsetter : Behaviour
{
    public float scrollSpeedX = 1f;
    public float scrollSpeedY = 1f;

    /// <summary>The line's own copy of its material, taken on the first frame.</summary>
    public Material? particleMaterial;

    protected override void Start()
    {
        // Its own copy, so that other lines sharing the material keep still.
        if (GetComponent<LineRenderer>() is { Material: { } shared } line)
            line.Material = particleMaterial = shared.Copy();
    }

    protected override void Update()
    {
        if (particleMaterial is null)
            return;
        var t = Time.GameTime;
        particleMaterial.MainTextureOffset = new Vector2(t * scrollSpeedX, t * scrollSpeedY);
    }
}

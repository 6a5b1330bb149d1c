/*
 * Checks that scrolling textures move with game time, on lines through MaterialOffsetter and on
 * meshes through MoveUv. Two helpers build a bare object with a renderer and a shared material;
 * each test then ticks the runtime and reads MainTextureOffset from the renderer. The shared
 * material is returned as well, so a test can show that the component moved another instance. The
 * last tests look up the generated patterns and spawn the shipped Fountain level.
 */
using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Game.Content;
using Knockabout.Game.Flow;
using Knockabout.Game.Props;

namespace Knockabout.Game.Tests.Props;

[Collection(GameStateCollection.Name)]
public sealed class ScrollingTextureTests : GameTestBase
{
    /// <summary>
    /// Hands back the material it assigned, so a test can compare it with whatever the renderer
    /// holds after some frames.
    /// </summary>
    private static (MaterialOffsetter Offsetter, LineRenderer Line, Material Shared) Line(float x, float y)
    {
        var shared = new Material(Color.White, "Sparks");
        var obj = new SceneObject("Line");
        var line = obj.AddComponent<LineRenderer>();
        line.Material = shared;
        var offsetter = obj.AddComponent<MaterialOffsetter>();
        offsetter.scrollSpeedX = x;
        offsetter.scrollSpeedY = y;
        return (offsetter, line, shared);
    }

    /// <summary>
    /// The mesh counterpart of Line: the speed goes in as one vector and the surface needs a mesh
    /// as well as a material.
    /// </summary>
    private static (MoveUv Mover, MeshRenderer Renderer, Material Shared) Surface(Vector2 speed)
    {
        var shared = new Material(Color.White, "Water");
        var obj = new SceneObject("Water");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Plane(1f, 1f);
        renderer.Material = shared;
        var mover = obj.AddComponent<MoveUv>();
        mover.uvSpeed = speed;
        return (mover, renderer, shared);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void MaterialOffsetter_GameTimeTimesSpeed_WhateverTheFrameRate(float frame)
    {
        var (_, line, shared) = Line(1f, -0.5f);
        TickSeconds(3f, frame);

        var t = Time.GameTime;
        // Whole frames may overshoot the 3 seconds: one extra frame of 1/20 s gives 3.05, still
        // inside the range.
        Assert.InRange(t, 2.99f, 3.06f);
        Assert.NotSame(shared, line.Material);
        // Scrolling the shared material would slide every other object that uses it, so its offset
        // has to stay at zero.
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
        Assert.Equal(t, line.Material!.MainTextureOffset.X, 3);
        Assert.Equal(-0.5f * t, line.Material.MainTextureOffset.Y, 3);
    }

    [Fact]
    public void MoveUv_AdvancesEveryFrameAndKeepsGrowingPastOne()
    {
        var (_, renderer, shared) = Surface(new Vector2(0.25f, 0.1f));
        TickSeconds(6f);

        var offset = renderer.Material!.MainTextureOffset;
        Assert.NotSame(shared, renderer.Material);
        // Not wrapped: the texture repeats, so the picture wraps while the number grows.
        Assert.Equal(1.5f, offset.X, 1);
        // Six seconds at 0.1 per second give 0.6, compared to one decimal so that a frame more or
        // less does not matter.
        Assert.Equal(0.6f, offset.Y, 1);
        Assert.True(renderer.Material.MainTexture is null or { Repeat: true });
    }

    [Fact]
    public void SurfacePatterns_OneTextureAPatternInARuntime_NoneForAnUnknownName()
    {
        // A reload of a level with a sliding surface makes no texture again.
        var ripples = SurfacePatterns.Shared("Ripples");
        Assert.NotNull(ripples);
        Assert.Same(ripples, SurfacePatterns.Shared("Ripples"));
        Assert.NotSame(ripples, SurfacePatterns.Shared("Stripes"));
        // An unknown name gives null and does not throw.
        Assert.Null(SurfacePatterns.Shared("Waves"));
    }

    [Fact]
    public void Paused_BothStandStill()
    {
        var (_, line, _) = Line(1f, 1f);
        var (_, renderer, _) = Surface(new Vector2(1f, 1f));
        TickSeconds(1f);
        var lineAt = line.Material!.MainTextureOffset;
        var surfaceAt = renderer.Material!.MainTextureOffset;

        // Both components must follow scaled time: at scale 0 two more seconds of frames leave the
        // offsets exactly equal, so no tolerance is used.
        Time.TimeScale = 0f;
        TickSeconds(2f);
        Assert.Equal(lineAt, line.Material.MainTextureOffset);
        Assert.Equal(surfaceAt, renderer.Material.MainTextureOffset);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void MoveUv_WithoutMeshRenderer_DoesNothing()
    {
        // With no renderer to take a material from, the component has to survive its frames with
        // both fields still null.
        var mover = new SceneObject("Bare").AddComponent<MoveUv>();
        TickSeconds(0.5f);
        Assert.Null(mover.material);
        Assert.Null(mover.meshRenderer);
    }

    [Fact]
    public void ShippedFountain_ItsWaterSlidesAndTheRestKeepsStill()
    {
        GameContent.RegisterAll(Runtime, LevelCatalogue.DefaultContentFolder);
        var level = Runtime.Templates.Spawn(nameof(LevelName.Fountain));
        Tick();
        var water = level.GetComponentsInChildren<MoveUv>().Single(m => m.Name == "Water");
        var start = water.material!.MainTextureOffset;
        Assert.NotNull(water.material.MainTexture);

        TickSeconds(2f);
        // Two seconds at (0.02, -0.08) move the offset by (0.04, -0.16). Standing still would miss
        // by about 0.16, well over the 0.02 allowed.
        Assert.Equal(start + 2f * water.uvSpeed, water.material.MainTextureOffset, new Vector2Near(0.02f));
        Assert.Equal(new Vector2(0.02f, -0.08f), water.uvSpeed);
        Assert.DoesNotContain(level.GetComponentsInChildren<MoveUv>(), m => m.Name == "Basin");
    }

    private sealed class Vector2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal but may differ in their bits, so one
        /// constant hash keeps equal values from hashing apart.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}

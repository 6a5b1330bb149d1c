/*
 * Checks the static physics queries and the rules that decide which colliders meet. The
 * constructor lays out one scene for every test: a row of walls along +Z above the ground, each
 * with its own mix of layer and trigger state. Most tests send a ray or another query through that
 * row, often change a collider first, and check which wall answers. The rest drop balls to test
 * the layer and group rules, or check the table of layer names.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>Queries through the static facade: ray casts, closest points, overlaps, the layer matrix.</summary>
public sealed class PhysicsTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public PhysicsTests()
    {
        // Along +Z from the origin: a trigger at 2, an obstacle at 4, a ragdoll-layer box at 6, ground below.
        PhysicsScene.Ground();
        // Each wall is 0.2 thick, so its near face lies 0.1 before its centre, which gives the
        // distances 1.9, 3.9 and 5.9 in Masks. This one stays on the default layer.
        var trigger = PhysicsScene.Wall(new Vector3(0, 1, 2), new Vector3(1, 1, 0.2f));
        trigger.IsTrigger = true;
        trigger.SceneObject.Name = "Trigger";
        PhysicsScene.Wall(new Vector3(0, 1, 4), new Vector3(1, 1, 0.2f), TestLayers.Obstacle).SceneObject.Name = "Obstacle";
        PhysicsScene.Wall(new Vector3(0, 1, 6), new Vector3(1, 1, 0.2f), TestLayers.RagdollCharacter).SceneObject.Name = "Character";
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Runs level through the middle of the walls, one unit above the ground, so it never meets the
    /// ground.
    /// </summary>
    private static readonly Ray s_forward = new(new Vector3(0, 1, 0), Vector3.UnitZ);

    /// <summary>
    /// Each row holds the mask, whether triggers count, the expected name and the distance. The
    /// fourth row allows triggers but masks out the default layer that the trigger is on, so the
    /// ray still reaches Character. In the last row only the ground may be hit, and nothing is.
    /// </summary>
    public static TheoryData<int, bool, string?, float> Masks => new()
    {
        { Layers.AllLayers, true, "Trigger", 1.9f },
        { Layers.AllLayers, false, "Obstacle", 3.9f },
        { ~(1 << TestLayers.Obstacle), false, "Character", 5.9f },
        { ~(1 << TestLayers.Obstacle) & ~(1 << Layers.Default), true, "Character", 5.9f },
        { 1 << TestLayers.Ground, true, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void Raycast_MaskAndTriggers_HitsTheNearestAllowedCollider(int mask, bool hitTriggers, string? expected, float distance)
    {
        // Written with Engine in front because plain Physics would bind to the namespace of these
        // tests.
        var hit = Engine.Physics.Physics.Raycast(s_forward, out var info, 100f, mask, hitTriggers);
        Assert.Equal(expected is not null, hit);
        if (expected is null)
            return;
        Assert.Equal(expected, info.Collider.Name);
        Assert.Equal(distance, info.Distance, 3);
        Assert.Equal(new Vector3(0, 1, distance), info.Point);
        // The normal faces back towards the start of the ray.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, info.Normal) < 1e-3f, $"normal {info.Normal}");
        Assert.Same(info.Collider.Transform, info.Transform);
    }

    [Fact]
    public void Raycast_UnlimitedLengthAndShortLength_FindOrMissTheFarCollider()
    {
        var far = new Ray(new Vector3(0, 1, -500), Vector3.UnitZ);
        // Character's near face is 505.9 units away. The infinite ray reaches it, while the 400
        // unit ray below ends at z -100, before any of the walls.
        Assert.True(Engine.Physics.Physics.Raycast(far, float.PositiveInfinity, ~(1 << TestLayers.Obstacle) & ~(1 << Layers.Default), out var hit));
        Assert.Equal("Character", hit.Collider.Name);
        Assert.False(Engine.Physics.Physics.Raycast(far, 400f, Layers.AllLayers, out _));
    }

    [Fact]
    public void Raycast_StartingInsideACollider_HitsWhatLiesBeyond()
    {
        // Starts at the centre of Obstacle; the box around the starting point is not reported.
        var ray = new Ray(new Vector3(0, 1, 4), Vector3.UnitZ);
        Assert.True(Engine.Physics.Physics.Raycast(ray, 100f, Layers.AllLayers, out var hit));
        Assert.Equal("Character", hit.Collider.Name);
    }

    [Fact]
    public void Raycast_DisabledCollider_IsNotHit()
    {
        var obstacle = _rt.Find("Obstacle")!.GetComponent<Collider>()!;
        // No tick runs between either change and the next ray, so queries must follow Enabled at
        // once.
        obstacle.Enabled = false;
        // Leaves out the default layer, and with it the trigger that stands nearer than Obstacle.
        Assert.True(Engine.Physics.Physics.Raycast(s_forward, 100f, Layers.AllLayers & ~(1 << Layers.Default), out var hit));
        Assert.Equal("Character", hit.Collider.Name);
        obstacle.Enabled = true;
        Assert.True(Engine.Physics.Physics.Raycast(s_forward, 100f, Layers.AllLayers & ~(1 << Layers.Default), out hit));
        Assert.Equal("Obstacle", hit.Collider.Name);
    }

    /// <summary>
    /// A collider already in the world that changes layer keeps its shapes, and one that stops
    /// being a trigger gets new ones: either way the next ray goes by the new value.
    /// </summary>
    [Theory]
    [InlineData("layer")]
    [InlineData("trigger")]
    public void Raycast_AfterALayerOrTriggerChange_GoesByTheNewValue(string change)
    {
        // Obstacle is masked out and triggers are refused, so the first ray reaches Character.
        // Either change then makes a nearer wall count.
        var mask = ~(1 << TestLayers.Obstacle);
        Assert.True(Engine.Physics.Physics.Raycast(s_forward, out var before, 100f, mask, hitTriggers: false));
        Assert.Equal("Character", before.Collider.Name);
        var trigger = _rt.Find("Trigger")!.GetComponent<Collider>()!;
        var obstacle = _rt.Find("Obstacle")!;
        if (change == "layer")
            obstacle.Layer = Layers.Default;
        else
            trigger.IsTrigger = false;
        Assert.True(Engine.Physics.Physics.Raycast(s_forward, out var after, 100f, mask, hitTriggers: false));
        Assert.Equal(change == "layer" ? "Obstacle" : "Trigger", after.Collider.Name);
    }

    [Fact]
    public void MeshCollider_SetUpBeforeItIsAdded_JoinsTheWorldAndIsHit()
    {
        var obj = new SceneObject("Rock");
        obj.Transform.Position = new Vector3(0, 1, -5);
        // Mesh and Convex are set before the component is added, so the collider has to take up
        // values it already holds on joining.
        obj.AddComponent(new MeshCollider { Mesh = Primitives.Box(1f), Convex = true });
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(0, 1, -8), Vector3.UnitZ), 10f, Layers.AllLayers, out var hit));
        Assert.Equal("Rock", hit.Collider.Name);
        // The near face of the unit box is at z -5.5, and the ray starts at -8.
        Assert.Equal(2.5f, hit.Distance, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MeshCollider_ConvexAndFlat_HasNoShapeAndDoesNotThrow(bool body)
    {
        var obj = new SceneObject("Shard");
        obj.Transform.Position = new Vector3(0, 1, -5);
        // Capture starts before the collider is added, so a warning given at that point is caught
        // too.
        using var log = Diagnostics.Log.Capture(quiet: true);
        if (body)
            obj.AddComponent<RigidBody>();
        // A quad has no volume, so no convex solid can be made from it.
        obj.AddComponent(new MeshCollider { Mesh = Primitives.Quad(1f, 1f), Convex = true });
        _rt.Tick(0.02f);

        // The ray crosses the shard's place at z -5 and ends at -3, short of the walls, so a hit
        // could only come from the shard.
        Assert.False(Engine.Physics.Physics.Raycast(new Ray(new Vector3(0, 1, -8), Vector3.UnitZ), 5f, Layers.AllLayers, out _));
        Assert.Contains(log.Warnings, w => w.Contains("Shard") && w.Contains("no shape"));
    }

    [Fact]
    public void ClosestPoint_OutsideAndInside()
    {
        var obstacle = _rt.Find("Obstacle")!.GetComponent<Collider>()!;
        // Obstacle reaches from -0.5 to 0.5 in x, so x 3 is pulled back to 0.5 while y and z
        // already lie within it.
        var outside = obstacle.ClosestPoint(new Vector3(3, 1, 4));
        Assert.True(Vector3.Distance(new Vector3(0.5f, 1, 4), outside) < 1e-3f, $"{outside}");
        // A point within the collider comes back unchanged.
        var inside = new Vector3(0.1f, 1.2f, 4f);
        Assert.Equal(inside, Engine.Physics.Physics.ClosestPoint(inside, obstacle));
    }

    [Fact]
    public void OverlapSphere_FindsCollidersWithinTheRadiusOnTheMask()
    {
        // From z 5 both near faces are 0.9 away, while the trigger is 2.9 away. The ground is only
        // 1 below and would be found without the mask. Sorting keeps the test free of the order of
        // the results.
        var found = Engine.Physics.Physics.OverlapSphere(new Vector3(0, 1, 5), 1.2f, ~(1 << TestLayers.Ground)).Select(c => c.Name).OrderBy(n => n);
        Assert.Equal(["Character", "Obstacle"], found);
    }

    [Fact]
    public void IgnoreLayerCollision_LetsABodyFallThroughThatLayer()
    {
        Engine.Physics.Physics.IgnoreLayerCollision(Layers.Default, TestLayers.Ground);
        // Asked with the layers swapped, since the rule holds for the pair in either order.
        Assert.True(Engine.Physics.Physics.GetIgnoreLayerCollision(TestLayers.Ground, Layers.Default));
        // At x 10 the ball falls well clear of the walls.
        var ball = PhysicsScene.Sphere(new Vector3(10, 1, 0));
        PhysicsScene.Run(_rt, 1f);
        Assert.True(ball.Transform.Position.Y < -0.5f);
    }

    public static TheoryData<string> PairRuleChanges => new() { "matrix", "layer", "group" };

    /// <summary>
    /// Rules that change while the shapes are already in the world, touching: the next step goes by
    /// the new rules, and the contact the old ones allowed does not hold the body up.
    /// </summary>
    [Theory]
    [MemberData(nameof(PairRuleChanges))]
    public void PairRules_ChangedWhileResting_TakeEffectAtOnce(string change)
    {
        var ball = PhysicsScene.Sphere(new Vector3(10, 0.25f, 0));
        var under = PhysicsScene.Sphere(new Vector3(20, 0.25f, 0), name: "Under");
        // Exactly two radii above Under, so the balls start touching, as the lower ones do with
        // the ground.
        var onTop = PhysicsScene.Sphere(new Vector3(20, 0.75f, 0), name: "OnTop");
        PhysicsScene.Run(_rt, 1f);
        // Makes sure that the contacts held before the change; otherwise a later fall would prove
        // nothing.
        Assert.True(ball.Transform.Position.Y > 0.2f && onTop.Transform.Position.Y > 0.7f, "resting before the change");
        switch (change)
        {
            case "matrix":
                Engine.Physics.Physics.IgnoreLayerCollision(Layers.Default, TestLayers.Ground);
                break;
            case "layer":
                // This rule does not touch the ball yet; only the move to the Obstacle layer on
                // the next line brings it under the rule.
                Engine.Physics.Physics.IgnoreLayerCollision(TestLayers.Obstacle, TestLayers.Ground);
                ball.SceneObject.Layer = TestLayers.Obstacle;
                break;
            default:
                // Bodies in the same group pass through each other but still meet the ground.
                under.CollisionGroup = onTop.CollisionGroup = 7;
                break;
        }
        PhysicsScene.Run(_rt, 1f);
        // The top ball should sink from 0.75 into its partner and rest on the ground at 0.25,
        // while in the other cases the ball drops through the ground.
        if (change == "group")
            Assert.True(onTop.Transform.Position.Y < 0.4f, $"the top ball rests on its group's ball at {onTop.Transform.Position.Y}");
        else
            Assert.True(ball.Transform.Position.Y < -0.5f, $"the ball rests on the ground at {ball.Transform.Position.Y}");
    }

    [Fact]
    public void Layers_NamesAndMasks_RoundTrip()
    {
        // Layer names are reached through static calls, so each test that needs them registers
        // them first and does not rely on another having run.
        TestLayers.Name();
        Assert.Equal(Layers.IgnoreRaycast, Layers.NameToLayer("Ignore Raycast"));
        Assert.Equal(TestLayers.RagdollCharacter, Layers.NameToLayer("RagdollCharacter"));
        Assert.Equal("Obstacle", Layers.LayerToName(TestLayers.Obstacle));
        Assert.Equal(-1, Layers.NameToLayer("NoSuchLayer"));
        // An unknown name must add nothing: shifting by its -1 would set bit 31.
        Assert.Equal((1 << TestLayers.Obstacle) | (1 << TestLayers.Ground), Layers.GetMask("Obstacle", "Ground", "NoSuchLayer"));
    }

    /// <summary>
    /// The rows try a name held by another layer, new names for two layers that already have one,
    /// the first index past the end, a negative index, and a blank name.
    /// </summary>
    [Theory]
    [InlineData(20, "Ground", typeof(InvalidOperationException))]
    [InlineData(TestLayers.Ground, "Floor", typeof(InvalidOperationException))]
    [InlineData(Layers.Default, "Floor", typeof(InvalidOperationException))]
    [InlineData(Layers.Count, "Floor", typeof(ArgumentOutOfRangeException))]
    [InlineData(-1, "Floor", typeof(ArgumentOutOfRangeException))]
    [InlineData(21, " ", typeof(ArgumentException))]
    public void Layers_SetName_RefusesATakenNameOrARename(int layer, string name, Type error)
    {
        TestLayers.Name();
        // IsType wants the exact type, so an ArgumentOutOfRangeException would not pass for the
        // blank name.
        Assert.IsType(error, Record.Exception(() => Layers.SetName(layer, name)));
        // A refused call must leave the table as it was.
        Assert.Equal(TestLayers.Ground, Layers.NameToLayer("Ground"));
        Assert.Equal(-1, Layers.NameToLayer("Floor"));
        Assert.Equal("", Layers.LayerToName(20));
    }
}

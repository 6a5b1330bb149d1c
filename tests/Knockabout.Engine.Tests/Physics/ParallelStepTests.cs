using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>
/// A multithreaded step hands the per-body bookkeeping (checks before the step, speed limits after
/// it, transforms written back) to the worker threads. With Jitter2's deterministic solver a world
/// steps bit for bit alike on one thread and on many, so any difference in the engine's poses is a
/// fault of those passes: a race, or work done in a different order.
/// </summary>
public sealed class ParallelStepTests : IDisposable
{
    private readonly List<Runtime> _runtimes = new();

    public void Dispose()
    {
        foreach (var rt in _runtimes)
            rt.Dispose();
    }

    /// <summary>A pile of ragdolls (enough bodies for the parallel passes) with props; one prop carries a second body on a child object.</summary>
    private (Runtime Runtime, List<Transform> Moving) Pile(bool multiThreaded, bool nested)
    {
        var rt = new Runtime(seed: 1) { ThrowOnBehaviourException = true };
        _runtimes.Add(rt);
        var physics = rt.GetSystem<PhysicsSystem>();
        physics.MultiThreaded = multiThreaded;
        physics.World.SolveMode = Jitter2.SolveMode.Deterministic;
        PhysicsScene.Ground();
        var moving = new List<Transform>();
        for (var i = 0; i < 20; i++)
        {
            var root = new SceneObject($"Character{i}");
            root.Transform.Position = new Vector3((i % 3 - 1) * 0.8f, 0.3f + i / 3 * 1.5f, (i / 3 % 2) * 0.6f);
            root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 1.1f);
            var ragdoll = RagdollAnimator.Create(root, RagdollLayout.Default());
            if (i % 2 == 0)
                ragdoll.SwitchToFalling();
            else
                ragdoll.Blend = 0.5f;
            moving.Add(root.Transform);
            moving.AddRange(ragdoll.Bones.Select(b => b.Transform));
        }
        for (var i = 0; i < 6; i++)
        {
            var box = PhysicsScene.Box(new Vector3(i - 2.5f, 4f + i, 1.5f), new Vector3(0.4f), mass: 3f);
            moving.Add(box.Transform);
            if (nested && i == 0)
            {
                var child = PhysicsScene.Sphere(Vector3.Zero, 0.15f);
                child.Transform.SetParent(box.Transform, worldPositionStays: false);
                child.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
                moving.Add(child.Transform);
            }
        }
        return (rt, moving);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MultiThreadedStep_MovesEveryTransformExactlyAsOneThreadDoes(bool nested)
    {
        var one = Pile(multiThreaded: false, nested);
        var many = Pile(multiThreaded: true, nested);
        Assert.True(one.Runtime.GetSystem<PhysicsSystem>().BodyCount >= 256, "the pile is big enough for the parallel passes");
        for (var step = 1; step <= 150; step++)
        {
            one.Runtime.Tick(PhysicsScene.Step);
            many.Runtime.Tick(PhysicsScene.Step);
            if (step % 25 != 0)
                continue;
            for (var i = 0; i < one.Moving.Count; i++)
            {
                var a = one.Moving[i];
                var b = many.Moving[i];
                Assert.True(a.Position == b.Position && a.Rotation == b.Rotation,
                    $"step {step}: '{a.Name}' is at {a.Position} {a.Rotation} on one thread, {b.Position} {b.Rotation} on many");
            }
        }
        // The pile did move: the top character fell from 9 units up.
        Assert.True(one.Moving.Single(t => t.Name == "Character18").Position.Y < 5f);
    }
}

/*
 * Builds the simple bodies that the physics tests work on and advances a runtime in whole fixed
 * steps. Ground and Wall add only a collider and return it, so they stay put, while Sphere and Box
 * also add a RigidBody and return that. The builders take no runtime, so a test creates its
 * Runtime first, then builds the scene, then calls Run.
 */
using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>Small scene builders shared by the physics and ragdoll tests.</summary>
internal static class PhysicsScene
{
    public const float Step = 0.02f;

    /// <summary>A thick static ground slab whose top is at y = 0.</summary>
    public static BoxCollider Ground(float size = 200f, int layer = TestLayers.Ground)
    {
        var o = new SceneObject("Ground") { Tag = "Ground", Layer = layer };
        // Half of the 5 unit thickness, which puts the top face at zero.
        o.Transform.Position = new Vector3(0, -2.5f, 0);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(size, 5f, size);
        return c;
    }

    /// <summary>
    /// Returns the collider so that a test can turn the wall into a trigger.
    /// </summary>
    public static BoxCollider Wall(Vector3 position, Vector3 size, int layer = Layers.Default)
    {
        var o = new SceneObject("Wall") { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    public static RigidBody Sphere(Vector3 position, float radius = 0.25f, float mass = 1f, string name = "Ball")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        var body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }

    public static RigidBody Box(Vector3 position, Vector3 size, float mass = 1f, string name = "Box")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        var body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>Runs whole fixed steps (frames of exactly one step).</summary>
    public static void Run(Runtime rt, float seconds)
    {
        // Rounds because the float quotient can land just under a whole number, and a plain cast
        // would then drop a step.
        var steps = (int)MathF.Round(seconds / Step);
        for (var i = 0; i < steps; i++)
            rt.Tick(Step);
    }
}

using System.Numerics;

namespace Knockabout.Bench;

/// <summary>
/// Where the physics benchmark puts things, shared by the engine and the raw case so both start
/// from the same scene: characters dropped in columns over a 3 × 3 footprint (a new layer every
/// 2 units up), turned every which way, and 20 props (boxes and balls) falling around and onto them.
/// </summary>
internal static class PhysicsPile
{
    public const int PropCount = 20;
    public const float StepSeconds = 0.02f;

    /// <summary>The ground: a thick static slab whose top is at y = 0.</summary>
    public static readonly Vector3 GroundSize = new(60f, 1f, 60f);
    public static readonly Vector3 GroundCentre = new(0f, -0.5f, 0f);

    public static (Vector3 Position, Quaternion Rotation)[] Characters(int count)
    {
        var rng = new Random(1234);
        var roots = new (Vector3, Quaternion)[count];
        for (var i = 0; i < count; i++)
        {
            var layer = i / 9;
            var cell = i % 9;
            var x = (cell % 3 - 1) * 0.8f + Jitter(rng, 0.15f);
            var z = (cell / 3 - 1) * 0.8f + Jitter(rng, 0.15f);
            var y = 0.3f + layer * 2f;
            roots[i] = (new Vector3(x, y, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(rng.NextDouble() * MathF.Tau)));
        }
        return roots;
    }

    /// <summary>The props: even ones are boxes (<c>Size</c> the edge), odd ones balls (<c>Size</c> the radius).</summary>
    public static (Vector3 Position, bool Box, float Size, float Mass)[] Props()
    {
        var rng = new Random(99);
        var props = new (Vector3, bool, float, float)[PropCount];
        for (var i = 0; i < PropCount; i++)
        {
            var angle = i / (float)PropCount * MathF.Tau;
            var radius = 1.2f + (float)rng.NextDouble() * 1.5f;
            var position = new Vector3(MathF.Cos(angle) * radius, 0.5f + (float)rng.NextDouble() * 3f, MathF.Sin(angle) * radius);
            var box = i % 2 == 0;
            props[i] = (position, box, box ? 0.5f : 0.25f, 4f);
        }
        return props;
    }

    private static float Jitter(Random rng, float amount) => ((float)rng.NextDouble() * 2f - 1f) * amount;
}

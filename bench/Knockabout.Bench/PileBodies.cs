using JBody = Jitter2.Dynamics.RigidBody;

namespace Knockabout.Bench;

/// <summary>
/// A pile's simulated bodies as plain numbers, so that one pile can take another's poses even when
/// the two run on separate copies of Jitter2 (<see cref="IsolatedRawPile"/>): per body its mass,
/// position, orientation, velocity and angular velocity, <see cref="Stride"/> floats in all.
/// </summary>
internal static class PileBodies
{
    public const int Stride = 14;

    public static void Export(IReadOnlyList<JBody> bodies, float[] state)
    {
        CheckLength(bodies, state);
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var s = state.AsSpan(i * Stride, Stride);
            s[0] = b.Mass;
            (s[1], s[2], s[3]) = (b.Position.X, b.Position.Y, b.Position.Z);
            (s[4], s[5], s[6], s[7]) = (b.Orientation.X, b.Orientation.Y, b.Orientation.Z, b.Orientation.W);
            (s[8], s[9], s[10]) = (b.Velocity.X, b.Velocity.Y, b.Velocity.Z);
            (s[11], s[12], s[13]) = (b.AngularVelocity.X, b.AngularVelocity.Y, b.AngularVelocity.Z);
        }
    }

    /// <summary>Puts every body where <paramref name="state"/> has it, moving as it moves; refuses a pile of other bodies.</summary>
    public static void Import(IReadOnlyList<JBody> bodies, float[] state)
    {
        CheckLength(bodies, state);
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var s = state.AsSpan(i * Stride, Stride);
            if (MathF.Abs(s[0] - b.Mass) > 1e-4f * s[0])
                throw new InvalidOperationException($"Body {i} differs between the piles: mass {s[0]} against {b.Mass}.");
            b.Position = new(s[1], s[2], s[3]);
            b.Orientation = new(s[4], s[5], s[6], s[7]);
            b.Velocity = new(s[8], s[9], s[10]);
            b.AngularVelocity = new(s[11], s[12], s[13]);
        }
    }

    /// <summary>
    /// Jitter2 keeps a shape's box in its tree expanded by the speed the shape had when it last
    /// left its box (a pile that tumbled still holds the wide boxes, and the pairs they make, of
    /// its impact), and keeps a contact while its shapes stay within reach: two piles would differ
    /// by their history, in pairs, contacts and so islands. This starts a pile's afresh.
    /// </summary>
    public static void RefreshTree(IReadOnlyList<JBody> bodies)
    {
        foreach (var body in bodies)
        {
            body.ClearContactCache();
            foreach (var shape in body.Shapes)
                body.World.DynamicTree.Update(shape);
        }
    }

    /// <summary>The world's last step, ms: its timings of each phase added up (it keeps them on every step).</summary>
    public static double WorldStepMs(Jitter2.World world)
    {
        var total = 0.0;
        foreach (var ms in world.DebugTimings)
            total += ms;
        return total;
    }

    private static void CheckLength(IReadOnlyList<JBody> bodies, float[] state)
    {
        if (state.Length != bodies.Count * Stride)
            throw new InvalidOperationException($"The piles differ: {bodies.Count} bodies against {state.Length / Stride}.");
    }
}

using System.Numerics;

namespace Knockabout.Bench;

/// <summary>One pile scene the physics benchmark steps: built by the engine or straight on Jitter2.</summary>
internal interface IPileScene : IDisposable
{
    void Step();

    /// <summary>
    /// The simulated bodies in build order (each character's bones in layout order, then the
    /// props), the same order in both kinds of pile.
    /// </summary>
    IReadOnlyList<Jitter2.Dynamics.RigidBody> WorldBodies { get; }

    /// <summary>The fastest body's speed, units per second.</summary>
    float MaxSpeed { get; }

    /// <summary>Bodies not asleep.</summary>
    int AwakeBodies { get; }

    /// <summary>Lets resting bodies fall asleep (off while the step is timed, so every body costs its full share).</summary>
    bool AllowSleeping { set; }

    /// <summary>Casts one ray; true when it hit something.</summary>
    bool Raycast(Vector3 origin, Vector3 direction);
}
